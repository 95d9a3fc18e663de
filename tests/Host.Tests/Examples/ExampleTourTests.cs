using Host.Tests.Game;

namespace Host.Tests.Examples;

/// <summary>
/// Every example of the gallery, headless, from the same build and boot as the game: started by its
/// main module, it tours itself as a player would (its steps check what each action did) and ends
/// with "BOT: done", with no script error on the way.
/// </summary>
public sealed class ExampleTourTests
{
    public static TheoryData<string, string> Examples => Gallery.Examples();

    [Theory]
    [MemberData(nameof(Examples))]
    public async Task The_example_tours_itself_to_its_end(string name, string module)
    {
        await using var client = await GameClient.StartAsync(botMode: true, mainModule: module);

        client.StepUntil(() => client.BotLines.Any(l => l == "BOT: done" || l.StartsWith("BOT: failed", StringComparison.Ordinal)), $"the {name} example's tour did not end", 45);

        Assert.Contains("EXAMPLE: " + name + " ready", client.LogLines);
        var last = client.BotLines.Last();
        Assert.True(last == "BOT: done", last);
        Assert.DoesNotContain(client.LogLines, l => l.Contains("traceback", StringComparison.Ordinal) || l.Contains("LuaScriptException", StringComparison.Ordinal));
    }
}
