using Engine.Content.Assets;

namespace Host.Resources;

/// <summary>One script module of a "luascript" data asset: the dotted module name and its text.</summary>
public sealed class LuaFile
{
    public string key = string.Empty;
    public TextAsset? source;
}
