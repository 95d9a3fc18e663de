/*
 * Rewrites one Lua mediator on disk while the headless game runs and checks what the running
 * scripts then answer. The test works on a temporary copy of the script tree, which a
 * ScriptReloader watches, and Save overwrites files there. Probe builds each version from the
 * untouched script plus one method with a known answer, so calling that method tells which version
 * is live. Two good versions come first, then one that cannot be parsed, which must leave the
 * second in force.
 */
using Engine.Diagnostics;
using Engine.Scene;
using Host.Shell;
using TestSupport;

namespace Host.Tests.Game;

/// <summary>A development run's scripts, changed on disk while the headless game runs.</summary>
public sealed class HotReloadTests : IDisposable
{
    private const string Facade = "Facade.Instance()";
    private readonly TemporaryFolder _scripts = new();

    public void Dispose() => _scripts.Dispose();

    [Fact]
    public async Task A_saved_script_runs_at_the_next_call_and_a_broken_one_shows_in_the_console_while_the_game_goes_on()
    {
        CopyScripts();
        await using var game = await GameClient.StartAsync();
        game.StepUntilLua($"{Facade}:HasMediator('LoginMediator')");
        var console = ErrorConsole.Ensure();
        var tools = new SceneObject("dev tools");
        var reloader = tools.AddComponent<ScriptReloader>();
        reloader.Watch(_scripts.Path);
        // A Lua global keeps the present instance reachable after the facade has registered
        // another in its place.
        game.Lua($"HELD = {Facade}:RetrieveMediator('LoginMediator')");

        Save("Game/Mediator/LoginMediator.lua", Probe("first"));
        // Probe does not exist before the first reload, so the nil check comes first; calling it
        // at once would raise a Lua error.
        game.StepUntilLua($"{Facade}:RetrieveMediator('LoginMediator').Probe ~= nil and {Facade}:RetrieveMediator('LoginMediator'):Probe() == 'first'");
        Save("Game/Mediator/LoginMediator.lua", Probe("second"));
        game.StepUntilLua($"{Facade}:RetrieveMediator('LoginMediator'):Probe() == 'second'");

        // The screen's mediator was made anew by the new code; an instance held from before runs the new functions too.
        Assert.True(game.LuaTrue($"HELD ~= {Facade}:RetrieveMediator('LoginMediator') and HELD:Probe() == 'second'"));
        // The new mediator took over the view of the old one, so the screen itself was not
        // rebuilt.
        Assert.True(game.LuaTrue($"{Facade}:RetrieveMediator('LoginMediator').view == HELD.view"));

        // The unfinished parameter list stops the whole file from compiling, so its valid Probe
        // answering 'third' must not take effect either.
        Save("Game/Mediator/LoginMediator.lua", Probe("third") + "\nfunction LoginMediator:Broken(\n");
        game.StepUntil(() => console.Entries.Count > 0, "the console never showed the syntax error");
        var entry = Assert.Single(console.Entries, e => e.Contains("did not reload", StringComparison.Ordinal));
        Assert.Contains("Game.Mediator.LoginMediator did not reload", entry, StringComparison.Ordinal);
        Assert.Contains("Game.Mediator.LoginMediator:", entry, StringComparison.Ordinal);
        // Further frames show that the game still steps after the failure, with the console still
        // up and 'second' still the answer.
        game.Frames(10);
        Assert.True(console.IsShown);
        Assert.True(game.LuaTrue($"{Facade}:RetrieveMediator('LoginMediator'):Probe() == 'second'"));
        SceneObject.Destroy(tools);
        SceneObject.Destroy(console.SceneObject);
    }

    private void CopyScripts()
    {
        foreach (var file in Directory.EnumerateFiles(GameContent.LuaFolder, "*.lua", SearchOption.AllDirectories))
        {
            var target = Path.Combine(_scripts.Path, Path.GetRelativePath(GameContent.LuaFolder, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    private static string Probe(string answer)
    {
        var original = File.ReadAllText(Path.Combine(GameContent.LuaFolder, "Game", "Mediator", "LoginMediator.lua"));
        // The method goes in before the return because a Lua return must end its block. Should
        // that text be missing, the script comes back unchanged and the wait for the probe fails.
        return original.Replace("return LoginMediator", $"function LoginMediator:Probe() return '{answer}' end\n\nreturn LoginMediator", StringComparison.Ordinal);
    }

    private void Save(string relative, string text) => File.WriteAllText(Path.Combine(_scripts.Path, relative), text);
}
