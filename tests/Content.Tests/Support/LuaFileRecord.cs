using Engine.Content.Assets;

namespace Content.Tests.Support;

/// <summary>A record of a Lua script list as the host reads it: the module name and its source file.</summary>
public sealed class LuaFileRecord
{
    public string Key = string.Empty;
    public TextAsset? Source;
}
