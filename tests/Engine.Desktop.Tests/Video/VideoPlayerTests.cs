/*
 * Plays clips through VideoPlayer on a headless runner and checks the order of its events, the
 * frames it shows and how it fails. Player wires every event into the shared _events list before a
 * test calls Play, so events raised inside Play are recorded too. Tests that wait for ffmpeg step
 * the runner against the wall clock with a time limit.
 */
using Engine.Headless;
using Engine.Scene;
using Engine.Services;
using Engine.Video;

namespace Engine.Desktop.Tests.Video;

public sealed class VideoPlayerTests : IDisposable
{
    private readonly HeadlessRunner _runner = new();
    private readonly List<string> _events = [];

    public void Dispose()
    {
        // BinaryFolder is static, so a folder set by one test would otherwise still apply to the
        // next one.
        VideoPlayer.BinaryFolder = null;
        _runner.Dispose();
    }

    [Fact]
    public void Clip_is_prepared_played_frame_by_frame_into_the_texture_and_ends()
    {
        // One second at 10 frames per second: red on top, blue below.
        var clip = FfmpegTool.Make("clip.mp4", "-f", "lavfi", "-i", "color=c=blue:s=32x24:d=1:r=10", "-vf", "drawbox=x=0:y=0:w=32:h=12:color=red:t=fill", "-c:v", "libx264", "-pix_fmt", "yuv420p");
        var player = Player(clip);

        player.Play();
        // An error ends the wait as well, so a failed decode shows up at once in the event list
        // below instead of after 30 seconds.
        var ended = _runner.StepUntilWithWallClock(() => _events.Contains("end") || _events.Any(e => e.StartsWith("error", StringComparison.Ordinal)), TimeSpan.FromSeconds(30));

        Assert.True(ended, "the clip reached its end");
        Assert.Equal(["prepared", "end"], _events);
        // One second at 10 frames per second gives 10 frames: none dropped, none counted twice.
        Assert.Equal(10, player.FramesShown);
        var texture = player.TargetTexture!;
        Assert.Equal((32, 24), (texture.Width, texture.Height));
        // Texture rows count from the bottom while drawbox counts from the top, so the red box
        // over video rows 0 to 11 lands in texture rows 12 to 23; row 20 is red and row 3 blue.
        var top = texture.GetPixel(16, 20);
        var bottom = texture.GetPixel(16, 3);
        Assert.True(top.R > 200 && top.B < 60, $"top is red, was {top}");
        Assert.True(bottom.B > 200 && bottom.R < 60, $"bottom is blue, was {bottom}");
        Assert.False(player.IsPlaying);
    }

    [Fact]
    public void Without_ffmpeg_the_error_event_says_so_and_logs_it()
    {
        var logged = new List<string>();
        Log.MessageReceived += OnLog;
        try
        {
            // A new, empty folder holds no ffmpeg, whatever the machine has installed.
            VideoPlayer.BinaryFolder = Directory.CreateTempSubdirectory("no-ffmpeg").FullName;
            var player = Player("intro.mp4");

            player.Play();

            // No frame is stepped after Play, so the error has to be raised before Play returns.
            Assert.Single(_events);
            Assert.Contains("ffmpeg is not installed", _events[0], StringComparison.Ordinal);
            Assert.Contains(logged, l => l.Contains("ffmpeg is not installed", StringComparison.Ordinal));
            Assert.False(player.IsPlaying);
        }
        finally
        {
            Log.MessageReceived -= OnLog;
        }

        void OnLog(LogMessage m) => logged.Add(m.Text);
    }

    [Fact]
    public void A_source_that_does_not_exist_raises_the_error_event()
    {
        var player = Player(Path.Combine(Path.GetTempPath(), "no-such-video.mp4"));

        player.Play();
        _runner.StepUntilWithWallClock(() => _events.Count > 0, TimeSpan.FromSeconds(20));

        // Exactly one event also rules out a "prepared" before the error.
        Assert.Single(_events);
        Assert.StartsWith("error", _events[0], StringComparison.Ordinal);
    }

    private VideoPlayer Player(string source)
    {
        var player = new SceneObject("video").AddComponent<VideoPlayer>();
        player.Source = source;
        player.Prepared += _ => _events.Add("prepared");
        player.EndReached += _ => _events.Add("end");
        player.ErrorReceived += (_, reason) => _events.Add("error: " + reason);
        return player;
    }
}
