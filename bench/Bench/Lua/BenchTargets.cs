namespace Bench.Lua;

/// <summary>Bound members with the signatures the binding benchmark measures.</summary>
public static class BenchTargets
{
    public static long Add(long a, long b) => a + b;

    public static int Length(string text) => text.Length;

    /// <summary>Takes a callback, so the generator writes the adapter the callback figure uses.</summary>
    public static int Apply(int value, Func<int, int> transform) => transform(value);
}
