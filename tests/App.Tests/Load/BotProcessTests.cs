/*
 * Starts a real client process as a bot against a load run's local stack and checks the exit code
 * when its time runs out, and that a stack without content refuses to give bot arguments.
 */
using App.Tests.Support;
using LoadTest;
using TestSupport;

namespace App.Tests.Load;

public sealed class BotProcessTests : IDisposable
{
    private readonly TemporaryFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public async Task AFullClientProcessBootsAgainstTheLoadRunsStackAndEndsOnTime()
    {
        // Disposal runs in reverse order of declaration, so the bot is released before the stack
        // it talks to.
        await using var stack = await LoadStack.StartAsync(TestContent.Write(_folder, probe: false));
        var arguments = stack.BotArguments(0, TimeSpan.Zero, TimeSpan.FromSeconds(1));

        using var bot = BotProcess.Start(arguments);

        // A second is too short for the bot to finish: the process ends on time and says it did not.
        Assert.Equal(App.AppEntry.BotNotDone, await bot.WaitAsync(TimeSpan.FromSeconds(60)));
        Assert.Contains("--bot", arguments);
    }

    [Fact]
    public async Task AStackWithoutContentHasNoBotsToOffer()
    {
        await using var stack = await LoadStack.StartAsync(contentSource: null);

        Assert.Throws<InvalidOperationException>(() => stack.BotArguments(0, TimeSpan.Zero, TimeSpan.FromSeconds(1)));
    }
}
