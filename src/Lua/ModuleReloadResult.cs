namespace Lua;

/// <summary>What <see cref="LuaServer.ReloadModule"/> did with a changed module.</summary>
public enum ModuleReloadResult
{
    /// <summary>No script had required it: nothing ran, the new text is what the next require loads.</summary>
    NotLoaded,

    /// <summary>Its table was refreshed in place: the new functions, the old state.</summary>
    Merged,

    /// <summary>It gives no table (a function, a value): the new result took the old one's place in <c>package.loaded</c>.</summary>
    Replaced,
}
