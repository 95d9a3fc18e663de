namespace Host.Net;

/// <summary>One boxed value per 16-bit id, made on first use, so posting a received message boxes nothing.</summary>
internal static class BoxedIds
{
    private static readonly object?[] Boxes = new object?[ushort.MaxValue + 1];

    public static object Of(ushort id) => Boxes[id] ??= id;
}
