using System.Runtime.CompilerServices;

namespace Engine.Diagnostics;

/// <summary>
/// Time summed per key (a component type with its hook, a script entry's label, an engine system).
/// Keys are compared by reference, so a steady frame adds to entries it already has without allocating.
/// </summary>
public sealed class CostTable
{
    private readonly Dictionary<(object Key, object? Part), CostEntry> _entries = new(new ReferencePairComparer());

    public IReadOnlyCollection<CostEntry> Entries => _entries.Values;

    /// <summary>Adds one call; <paramref name="describe"/> names the key the first time it is seen.</summary>
    public void Add(object key, long ticks, Func<object, string> describe, object? part = null)
    {
        if (!_entries.TryGetValue((key, part), out var entry))
        {
            entry = new CostEntry(describe(key));
            _entries.Add((key, part), entry);
        }

        entry.Ticks += ticks;
        entry.Calls++;
    }

    public void Clear() => _entries.Clear();

    /// <summary>The costliest entries first, those of one name merged.</summary>
    public IReadOnlyList<CostEntry> Costliest(int count) =>
        [.. _entries.Values
            .GroupBy(e => e.Name, StringComparer.Ordinal)
            .Select(g => new CostEntry(g.Key) { Ticks = g.Sum(e => e.Ticks), Calls = g.Sum(e => e.Calls) })
            .OrderByDescending(e => e.Ticks)
            .ThenBy(e => e.Name, StringComparer.Ordinal)
            .Take(count)];

    private sealed class ReferencePairComparer : IEqualityComparer<(object Key, object? Part)>
    {
        public bool Equals((object Key, object? Part) x, (object Key, object? Part) y) =>
            ReferenceEquals(x.Key, y.Key) && ReferenceEquals(x.Part, y.Part);

        public int GetHashCode((object Key, object? Part) pair) =>
            HashCode.Combine(RuntimeHelpers.GetHashCode(pair.Key), pair.Part is null ? 0 : RuntimeHelpers.GetHashCode(pair.Part));
    }
}
