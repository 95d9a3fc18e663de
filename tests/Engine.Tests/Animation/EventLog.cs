using Engine.Scene;

namespace Engine.Tests.Animation;

/// <summary>Receives clip events by name and writes what arrived, with the clock's frame, into a list.</summary>
public sealed class EventLog : Component
{
    public readonly List<string> Calls = [];

    public Action<string>? OnCall;

    public int Count(string call) => Calls.Count(c => c == call);

    private void Mark() => Write("Mark");

    private void Other() => Write("Other");

    private void Text(string value) => Write($"Text:{value}");

    private void Number(float value) => Write($"Number:{value}");

    private void Whole(int value) => Write($"Whole:{value}");

    private void Write(string call)
    {
        Calls.Add(call);
        OnCall?.Invoke(call);
    }
}
