namespace Host.Sdk.Partners;

/// <summary>The JSON shape the push wrapper reads and writes tag lists through: one member <c>array</c>.</summary>
internal sealed class TagList
{
    public string[]? array;
}
