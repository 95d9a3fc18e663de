namespace Engine.Rendering;

/// <summary>
/// Named sorting layers in drawing order: a renderer on a later layer draws over one on an earlier
/// layer, whatever their orders within the layer. "Default" always exists.
/// </summary>
public static class SortingLayers
{
    public const string Default = "Default";

    private static readonly List<string> Names = [Default];
    private static readonly object Gate = new();

    /// <summary>Replaces the layer list (from settings or content); "Default" is kept if missing.</summary>
    public static void Define(IEnumerable<string> namesInOrder)
    {
        lock (Gate)
        {
            Names.Clear();
            Names.AddRange(namesInOrder.Distinct(StringComparer.Ordinal));
            if (!Names.Contains(Default))
            {
                Names.Insert(0, Default);
            }
        }
    }

    /// <summary>The drawing rank of a layer; unknown names rank as "Default".</summary>
    public static int ValueOf(string? name)
    {
        lock (Gate)
        {
            var i = name is null ? -1 : Names.IndexOf(name);
            return i >= 0 ? i : Names.IndexOf(Default);
        }
    }

    public static IReadOnlyList<string> All
    {
        get
        {
            lock (Gate)
            {
                return [.. Names];
            }
        }
    }
}
