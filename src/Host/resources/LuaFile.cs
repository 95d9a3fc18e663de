using Engine.Content.Assets;

namespace Host.Resources;

/// <summary>One script module of a script list: the dotted module name and its text.</summary>
[Serializable]
public sealed class LuaFile
{
    public string key = string.Empty;
    public TextAsset? source;
}
