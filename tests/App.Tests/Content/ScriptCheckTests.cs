using System.Diagnostics;
using TestSupport;

namespace App.Tests.Content;

/// <summary>The sample game's scripts under the Lua checker, with the host's bound classes read-only (.luacheckrc).</summary>
public sealed class ScriptCheckTests
{
    [Fact]
    public void TheSampleGameScriptsPassTheLuaChecker()
    {
        var (code, output, errors) = Luacheck("content");

        Assert.True(code == 0, $"luacheck content:\n{output}{errors}");
    }

    // Each line is checked as if it were a script of the game, beside the real ones.
    [Theory]
    [InlineData("Utils.codeIdx = 0", "(W122) setting read-only field 'codeIdx' of global 'Utils'")]
    [InlineData("SceneObject = nil", "(W121) setting read-only global variable 'SceneObject'")]
    [InlineData("Facade = {}", "(W121) setting read-only global variable 'Facade'")]
    [InlineData("AudioManager.volumeRate = 1", "(W122) setting read-only field 'volumeRate' of global 'AudioManager'")]
    [InlineData("return NoSuchClass", "(W113) accessing undefined variable 'NoSuchClass'")]
    public void AScriptThatChangesTheHostOrNamesNothingIsFlagged(string line, string warning)
    {
        var (code, output, errors) = Luacheck("-", line, "--filename", "content/game/lua/Game/Probe.lua");

        Assert.True(code == 1, $"luacheck said (exit {code}):\n{output}{errors}");
        Assert.Contains(warning, output, StringComparison.Ordinal);
    }

    private static (int Code, string Output, string Errors) Luacheck(string target, string? input = null, params string[] options) =>
        RequiredTool.Run(new ProcessStartInfo("luacheck", [target, "--codes", "--no-color", "--formatter", "plain", .. options]) { WorkingDirectory = RepositoryFolder.Root }, input is null ? null : input + "\n");
}
