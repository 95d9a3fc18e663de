namespace Engine.Input;

/// <summary>Input events in arrival order, in one reused array: filling and reading it allocates nothing once it has grown.</summary>
public sealed class InputEventQueue
{
    private InputEvent[] _items = new InputEvent[64];
    private int _count;

    public ReadOnlySpan<InputEvent> AsSpan() => _items.AsSpan(0, _count);

    public void Add(in InputEvent item)
    {
        if (_count == _items.Length)
        {
            Array.Resize(ref _items, _items.Length * 2);
        }

        _items[_count++] = item;
    }

    public void Clear() => _count = 0;
}
