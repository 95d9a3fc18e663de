using System.Text;

namespace App.Content;

/// <summary>A writer that hands each whole line written to it to a callback (a build's log as progress).</summary>
internal sealed class StatusWriter(Action<string> onLine) : TextWriter
{
    private readonly StringBuilder _line = new();

    public override Encoding Encoding => Encoding.UTF8;

    public override void Write(char value)
    {
        if (value == '\n')
        {
            onLine(_line.ToString().TrimEnd('\r'));
            _line.Clear();
            return;
        }

        _line.Append(value);
    }
}
