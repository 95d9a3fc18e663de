/*
 * Checks that the boot waits until ahead-of-time compiling is done, yet moves on promptly when it
 * has failed.
 */
using App.Running;
using Engine.Services;

namespace App.Tests.Running;

public sealed class JitProfileTests
{
    [Fact]
    public void TheBootWaitsForTheCompilerToFinishButNotForOneThatFailed()
    {
        var finishing = AheadCompiler.Start(() => [typeof(JitProfileTests)], firstNamespaces: [], workers: 1);
        JitProfile.AwaitCompiledBoot(finishing);
        Assert.True(finishing.Completion.IsCompletedSuccessfully);

        // The type source throws, so the completion faults instead of succeeding, and the wait
        // must end within a second.
        var failed = AheadCompiler.Start(() => throw new InvalidOperationException("no types"), firstNamespaces: [], workers: 1);
        var waited = JitProfile.AwaitCompiledBoot(failed);
        Assert.True(failed.Completion.IsFaulted);
        Assert.True(waited < TimeSpan.FromSeconds(1), $"waited {waited} for a compiler that had failed");
    }
}
