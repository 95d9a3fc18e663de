using System.Text;
using Engine.Services;

namespace PreferenceWriter;

/// <summary>
/// Saves a growing counter and a large payload derived from it, as fast as it can, until killed;
/// the test that kills it checks that the file always holds one complete save.
/// </summary>
public static class SaveLoop
{
    public const string ReadyLine = "saving";

    public static string PayloadFor(int counter)
    {
        var text = new StringBuilder();
        for (var line = 0; line < 200_000; line++)
        {
            text.Append(counter).Append(':').Append(line).Append(';');
        }

        return text.ToString();
    }

    public static void Run(string filePath)
    {
        var store = new PreferenceStore(filePath);
        var announced = false;
        while (true)
        {
            var counter = store.GetInt("counter") + 1;
            store.SetInt("counter", counter);
            store.SetFloat("half", counter / 2f);
            store.SetString("payload", PayloadFor(counter));
            store.Save();
            if (!announced)
            {
                Console.WriteLine(ReadyLine);
                announced = true;
            }
        }
    }
}
