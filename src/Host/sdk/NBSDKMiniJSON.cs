namespace Host.Sdk;

/// <summary>
/// The small JSON reader and writer of the publisher SDK payloads. Reading yields maps (in member
/// order), lists, texts, 32- or 64-bit integers, doubles, booleans and null; writing adds no whitespace
/// and escapes every character outside printable ASCII, so all non-ASCII text leaves the host escaped.
/// </summary>
public static class NBSDKMiniJSON
{
    /// <summary>Containers nested deeper than this are refused, so hostile text cannot exhaust the stack.</summary>
    internal const int MaxDepth = 512;

    /// <summary>
    /// The value of <paramref name="json"/>, or null when the text is absent, holds no value, or is
    /// malformed (an unclosed container, a member without its name or colon, a value missing, or
    /// nesting deeper than 512 levels).
    /// </summary>
    public static object? Deserialize(string? json) => json is null ? null : MiniJsonReader.Read(json);

    /// <summary>The JSON text of a plain value (maps, lists, texts, numbers, booleans, null).</summary>
    /// <exception cref="InvalidOperationException">The value nests too deeply or contains itself.</exception>
    public static string Serialize(object? obj) => MiniJsonWriter.Write(obj);

    internal static void CheckDepth(int depth)
    {
        if (depth > MaxDepth)
        {
            throw new InvalidOperationException($"JSON value nested deeper than {MaxDepth} levels, or containing itself");
        }
    }
}
