/*
 * Plays a generated clip in the shared window and reads the window back, to show that the video is
 * scaled to fit and not upside down. The player is destroyed at the end because later tests draw
 * in the same window.
 */
using System.Diagnostics;
using Engine.Scene;
using Engine.Video;

namespace Engine.Desktop.Tests.Video;

[Collection(WindowCollection.Name)]
public sealed class VideoWindowTests(WindowFixture window)
{
    [Fact]
    public void Playing_video_covers_the_window_upright()
    {
        var clip = FfmpegTool.Make("wide.mp4", "-f", "lavfi", "-i", "color=c=blue:s=64x24:d=2:r=10", "-vf", "drawbox=x=0:y=0:w=64:h=12:color=red:t=fill", "-c:v", "libx264", "-pix_fmt", "yuv420p");
        var player = new SceneObject("video").AddComponent<VideoPlayer>();
        player.Source = clip;
        try
        {
            player.Play();
            var clock = Stopwatch.StartNew();
            // Frames arrive in real time, so the loop runs until three are shown; the time limit
            // only stops a hang, and the assertion on FramesShown reports it.
            while (player.FramesShown < 3 && clock.Elapsed < TimeSpan.FromSeconds(20))
            {
                window.Platform.RunFrame();
            }

            using var shot = window.Platform.CaptureWindow();

            // 64x24 scaled to fit a 320x240 frame: 320x120 across the middle.
            Assert.True(player.FramesShown >= 3, "frames arrived");
            // The picture covers rows 60 to 180 counted from the bottom, with its colours meeting
            // at 120.
            var top = shot.GetPixel(160, 170);
            var bottom = shot.GetPixel(160, 70);
            Assert.True(top.R > 200 && top.B < 60, $"upper half is red, was {top}");
            Assert.True(bottom.B > 200 && bottom.R < 60, $"lower half is blue, was {bottom}");
        }
        finally
        {
            EngineObject.Destroy(player.SceneObject);
            window.Platform.RunFrames(1);
        }
    }
}
