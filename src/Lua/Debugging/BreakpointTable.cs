namespace Lua.Debugging;

/// <summary>
/// The breakpoints by chunk name and line. Set from the protocol's thread, read on the Lua thread at line events;
/// the line filter lets most line events go by without looking up their chunk.
/// </summary>
internal sealed class BreakpointTable
{
    private const int LineFilterSize = 1 << 16;

    private readonly Lock _gate = new();
    private readonly bool[] _anyAtLine = new bool[LineFilterSize];
    private Dictionary<string, Dictionary<int, Breakpoint>> _byChunk = new(StringComparer.Ordinal);
    private int _nextId;

    public bool IsEmpty { get; private set; } = true;

    /// <summary>Replaces the breakpoints of one chunk; returns them as set, with their numbers.</summary>
    public IReadOnlyList<Breakpoint> Set(string chunk, IEnumerable<(int Line, string? Condition)> lines)
    {
        lock (_gate)
        {
            var next = new Dictionary<string, Dictionary<int, Breakpoint>>(_byChunk, StringComparer.Ordinal);
            var ofChunk = new Dictionary<int, Breakpoint>();
            foreach (var (line, condition) in lines)
            {
                ofChunk[line] = new Breakpoint(++_nextId, chunk, line, string.IsNullOrWhiteSpace(condition) ? null : condition);
            }

            if (ofChunk.Count == 0)
            {
                next.Remove(chunk);
            }
            else
            {
                next[chunk] = ofChunk;
            }

            Publish(next);
            return [.. ofChunk.Values];
        }
    }

    public void Clear()
    {
        lock (_gate)
        {
            Publish(new Dictionary<string, Dictionary<int, Breakpoint>>(StringComparer.Ordinal));
        }
    }

    /// <summary>The breakpoint at a line, if any; called at every line event while breakpoints are set.</summary>
    public bool MayStopAt(int line) => line is >= 0 and < LineFilterSize && Volatile.Read(ref _anyAtLine[line]);

    public Breakpoint? Find(string chunk, int line) =>
        Volatile.Read(ref _byChunk).TryGetValue(chunk, out var lines) && lines.TryGetValue(line, out var breakpoint) ? breakpoint : null;

    private void Publish(Dictionary<string, Dictionary<int, Breakpoint>> next)
    {
        Array.Clear(_anyAtLine);
        foreach (var breakpoint in next.Values.SelectMany(l => l.Values))
        {
            if (breakpoint.Line is >= 0 and < LineFilterSize)
            {
                _anyAtLine[breakpoint.Line] = true;
            }
        }

        Volatile.Write(ref _byChunk, next);
        IsEmpty = next.Count == 0;
    }
}
