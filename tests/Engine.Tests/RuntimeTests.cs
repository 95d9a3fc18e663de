/*
 * Checks that an exception during shutdown reaches the caller and still frees the place of the
 * current runtime.
 */
using Engine.Audio;
using Engine.Headless;

namespace Engine.Tests;

public sealed class RuntimeTests
{
    [Fact]
    public void A_part_that_fails_to_shut_down_still_lets_the_next_runtime_start()
    {
        var first = new HeadlessRunner();
        first.Runtime.Audio.Output = new FailingOutput();

        // The output's exception must come out of Dispose, yet Runtime.Current has to be free for
        // the second runner.
        Assert.Throws<IOException>(first.Dispose);

        using var second = new HeadlessRunner();
        Assert.Same(second.Runtime, Runtime.Current);
    }

    private sealed class FailingOutput : IAudioOutput
    {
        public int SampleRate => 48000;

        public int Channels => 2;

        public void Update(AudioMixer mixer, double elapsedSeconds)
        {
        }

        public void Dispose() => throw new IOException("the sound device went away");
    }
}
