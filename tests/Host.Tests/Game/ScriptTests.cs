/*
 * Hands the text of each .lua file under the game's Lua folder to Lua's load, which parses a chunk
 * without running it, and expects no error message back.
 */
using Lua;

namespace Host.Tests.Game;

/// <summary>Every script of the game compiles, so a syntax error fails here and not in a player's session.</summary>
public sealed class ScriptTests
{
    public static TheoryData<string> Scripts()
    {
        var data = new TheoryData<string>();
        foreach (var file in Directory.EnumerateFiles(GameContent.LuaFolder, "*.lua", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            // Relative paths with forward slashes keep the case names alike on every platform, and
            // the ordinal sort keeps their order.
            data.Add(Path.GetRelativePath(GameContent.LuaFolder, file).Replace('\\', '/'));
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Scripts))]
    public void The_script_compiles(string script)
    {
        using var lua = new LuaServer();
        lua.StartImmediately();
        // On failure load returns nil and a message, on success only the function, so err is nil
        // exactly when the source compiles.
        lua.DoString("function CompileError(source, name) local _, err = load(source, name, 't') return err end");
        var source = File.ReadAllText(Path.Combine(GameContent.LuaFolder, script));
        Assert.Null(lua.Call("CompileError", source, "@" + script));
    }

    [Fact]
    public void A_broken_script_is_reported_with_its_line()
    {
        using var lua = new LuaServer();
        lua.StartImmediately();
        lua.DoString("function CompileError(source, name) local _, err = load(source, name, 't') return err end");
        var error = Assert.IsType<string>(lua.Call("CompileError", "local x = 1\nfunction broken(\n", "@Game/Broken.lua"));
        Assert.StartsWith("Game/Broken.lua:3:", error);
    }
}
