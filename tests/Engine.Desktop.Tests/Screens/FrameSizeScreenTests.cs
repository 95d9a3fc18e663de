/*
 * Renders one scaled canvas at two frame sizes and reads window pixels to see that its corners
 * stay on the frame's corners. A stretched backdrop shows where the canvas reaches, and a marker
 * anchored at the top right shows where its corner lies. The frame size is state of the window
 * that outlasts the test, so the finally block restores it as well as destroying the canvas.
 */
using System.Numerics;
using Engine.Maths;
using Engine.Scene;
using Engine.Services;
using Engine.UI;

namespace Engine.Desktop.Tests.Screens;

/// <summary>A root canvas fills the frame the game renders, whatever size the game asked for and however the window shows it.</summary>
[Collection(WindowCollection.Name)]
public sealed class FrameSizeScreenTests(WindowFixture window)
{
    private static readonly Color32 Backdrop = new(30, 30, 60, 255);
    private static readonly Color32 Corner = new(255, 200, 0, 255);
    private static readonly Color32 Bar = new(0, 0, 0, 255);

    [Fact]
    public void Canvas_corners_stay_at_the_frame_corners_when_the_frame_size_changes()
    {
        var canvas = UIBuilder.Canvas("canvas");
        var scaler = canvas.SceneObject.AddComponent<CanvasScaler>();
        scaler.ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        // The reference is 2:1 like the first frame but wider than the 4:3 window, so the second
        // size also tests a canvas whose height differs from the reference.
        scaler.ReferenceResolution = new Vector2(960, 480);
        UIBuilder.Stretched("backdrop", canvas.Transform).SceneObject.AddComponent<Image>().Color = Backdrop;
        var marker = UIBuilder.Rect("top right", canvas.Transform, 0, 0, 40, 40);
        // Anchors and pivot at one pin the marker's top-right corner to the canvas's, whatever
        // size the canvas takes.
        marker.AnchorMin = Vector2.One;
        marker.AnchorMax = Vector2.One;
        marker.Pivot = Vector2.One;
        marker.SceneObject.AddComponent<Image>().Color = Corner;
        try
        {
            // A 480x240 frame shows at 320x160 between bars; the scaler halves it to 960x480 canvas units.
            window.Runtime.Screen.SetResolution(480, 240, fullScreen: false);
            using (var shot = window.Render(_ => { }))
            {
                Screenshot.Save(shot, "frame-480x240");
                // The game must see the size it asked for, not the size at which the window shows
                // it.
                Assert.Equal((480, 240), (Screen.Width, Screen.Height));
                Assert.Equal((480, 240), (window.Device.FrameWidth, window.Device.FrameHeight));
                Assert.Equal(new Vector2(960, 480), canvas.RectTransform.Rect.Size);
                // The shot is in window pixels. The 160-pixel-high picture is centred in 240, so
                // it spans y 40 to 200. The marker's 40 units are 20 frame pixels, shown at two
                // thirds: about 13.3, from x 306.7 and y 186.7. The next two probes fall just left
                // of it and just below it, and y 205 is in the upper bar.
                Screenshot.AssertColor(Corner, shot.GetPixel(314, 195), where: "the frame's top-right corner");
                Screenshot.AssertColor(Backdrop, shot.GetPixel(300, 195));
                Screenshot.AssertColor(Backdrop, shot.GetPixel(314, 182));
                Screenshot.AssertColor(Bar, shot.GetPixel(314, 205));
                Screenshot.AssertColor(Backdrop, shot.GetPixel(3, 43), where: "the frame's bottom-left corner");
            }

            // Back to the window's own 320x240: the canvas refits (scale 1/3) and the marker follows the corner.
            window.Platform.FollowWindowSize();
            using (var shot = window.Render(_ => { }))
            {
                // At scale 1/3, 320x240 pixels make 960x720 units: the width keeps to the
                // reference and the height grows.
                Assert.Equal(new Vector2(960, 720), canvas.RectTransform.Rect.Size);
                Screenshot.AssertColor(Corner, shot.GetPixel(315, 235), where: "the window's top-right corner");
                Screenshot.AssertColor(Backdrop, shot.GetPixel(303, 235));
                Screenshot.AssertColor(Backdrop, shot.GetPixel(315, 223));
                // This corner lay in the lower bar before, so the backdrop here shows that the
                // bars are gone.
                Screenshot.AssertColor(Backdrop, shot.GetPixel(2, 2));
            }
        }
        finally
        {
            // Repeated here because a failure in the first half would otherwise leave the window
            // at 480x240.
            window.Platform.FollowWindowSize();
            EngineObject.Destroy(canvas.SceneObject);
            window.Platform.RunFrames(1);
        }
    }
}
