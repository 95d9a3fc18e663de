/*
 * Gathers members whose types are harder to pass between Lua and .NET, each with a result that is
 * easy to check.
 */
namespace Lua.Tests.Fixtures;

/// <summary>Closed generic members, a nested enum, a managed struct property, span and map arguments.</summary>
public sealed class Panel
{
    public enum Side
    {
        Left = 1,
        Right = 2,
    }

    public Signal<int> Moved { get; } = new();

    public Signal<string> Renamed = new();

    public Hit LastHit { get; set; } = new("none", 0);

    public Side Docked { get; set; } = Side.Left;

    public IReadOnlyDictionary<string, int> Scores { get; } = new Dictionary<string, int> { ["gold"] = 3 };

    public void Move(int by) => Moved.Invoke(by);

    /// <summary>
    /// An empty span gives 0.
    /// </summary>
    public int Total(ReadOnlySpan<int> values)
    {
        var sum = 0;
        foreach (var v in values)
        {
            sum += v;
        }

        return sum;
    }

    /// <summary>
    /// Sorted by ordinal key, so the text does not depend on enumeration order: b=2 and a=1 give
    /// "a=1;b=2".
    /// </summary>
    public string Describe(IEnumerable<KeyValuePair<string, int>> scores) =>
        string.Join(";", scores.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => $"{p.Key}={p.Value}"));

    public int DepthOf(Hit hit) => hit.Depth;
}
