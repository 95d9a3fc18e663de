/*
 * Renders a small known scene in a real window and checks captured pictures pixel by pixel, then
 * follows them into PNG files. Each test gets a fresh display, runtime, window and data folder
 * from the constructor, and Dispose takes them down again. The expected colours come from the
 * scene's geometry: a red square in the middle, blue around it. The photo test also replaces the
 * static settings of PicturesFolder, which Dispose puts back.
 */
using System.Numerics;
using Engine;
using Engine.Desktop;
using Engine.Desktop.Windowing;
using Engine.Maths;
using Engine.Rendering;
using Engine.Scene;
using Host.Net;

namespace Host.Tests.Net;

/// <summary>A camera captured into a picture in a real window, stored as PNG under the data folder or among the player's photos.</summary>
public sealed class CaptureTests : IDisposable
{
    /// <summary>
    /// A new GUID for each test instance keeps the files of one run from being seen by another.
    /// </summary>
    private readonly string _data = Path.Combine(Path.GetTempPath(), "capture-tests", Guid.NewGuid().ToString("N"));
    private readonly VirtualDisplay _display;
    private readonly Runtime _runtime;
    private readonly DesktopPlatform _window;
    private readonly Camera _camera;

    public CaptureTests()
    {
        _display = VirtualDisplay.Ensure();
        _runtime = new Runtime(new RuntimeOptions { PersistentDataPath = _data, Identifier = "capture-game" });
        _window = new DesktopPlatform(_runtime, new DesktopOptions { Title = "Capture", Width = 320, Height = 240, LimitFrameRate = false, Audio = false });

        // A blue view with a red square of 2 x 2 units in its middle: 64 x 64 pixels of a 240-pixel-high target at size 3.75.
        _camera = new SceneObject("photo camera").AddComponent<Camera>();
        _camera.Transform.Position = new Vector3(0, 0, -10);
        _camera.OrthographicSize = 3.75f;
        _camera.BackgroundColor = new Color(0f, 0f, 1f, 1f);
        var red = new Texture2D(64, 64);
        red.Fill(new Color32(255, 0, 0, 255));
        red.Apply();
        new SceneObject("square").AddComponent<SpriteRenderer>().Sprite = new Sprite(red, new Rect(0, 0, 64, 64), new Vector2(0.5f, 0.5f), Vector4.Zero, 32f);
        _window.RunFrame();
    }

    public void Dispose()
    {
        // These settings are static and outlive the test, so they are reset before the folder they
        // may point into is deleted.
        PicturesFolder.Command = "xdg-user-dir";
        PicturesFolder.Home = null;
        // The window was built on the runtime and both came after the display, so they are
        // released in reverse order, and the data folder goes last.
        _window.Dispose();
        _runtime.Dispose();
        _display.Dispose();
        Directory.Delete(_data, recursive: true);
    }

    [Fact]
    public void ACaptureIsTheCamerasViewAtTheSizeAskedAndItsPngKeepsIt()
    {
        using var picture = Utils.capture(_camera, 0, 0, 320, 240);
        Assert.Equal((320, 240), (picture.Width, picture.Height));
        Assert.Equal(FilterMode.Point, picture.FilterMode);
        // At 32 pixels a unit the square covers columns 128 to 191 and rows 88 to 151, so (160,
        // 120) is red and (10, 10) is background.
        Assert.Equal(new Color32(255, 0, 0, 255), picture.GetPixel(160, 120));
        Assert.Equal(new Color32(0, 0, 255, 255), picture.GetPixel(10, 10));
        // Capturing must leave the camera without a target, or later frames would no longer be
        // drawn to the window.
        Assert.Null(_camera.TargetTexture);

        Utils.SaveShareImageByTexture("share/shot.png", picture);
        // Saving a second time to the same path must replace the file without failing.
        Utils.SaveShareImageByTexture("share/shot.png", picture);
        using var read = Texture2D.FromImage(File.ReadAllBytes(Path.Combine(_data, "share", "shot.png")));
        Assert.Equal((320, 240), (read.Width, read.Height));
        Assert.Equal(new Color32(255, 0, 0, 255), read.GetPixel(160, 120));
        Assert.Equal(new Color32(0, 0, 255, 255), read.GetPixel(319, 239));

        // A rectangle reaching past the target keeps black where the target has nothing.
        using var shifted = Utils.capture(_camera, 100, 0, 160, 120);
        // The target is 160 pixels wide and the rectangle starts at column 100, so column 10 of
        // the picture reads target column 110, while column 150 would read 250, which does not
        // exist.
        Assert.Equal(new Color32(0, 0, 255, 255), shifted.GetPixel(10, 10));
        Assert.Equal(new Color32(0, 0, 0, 255), shifted.GetPixel(150, 10));
    }

    [Fact]
    public void AScreenCameraIsTakenWithTheScreenSpaceCanvasesOverItScaledToThePicture()
    {
        var canvas = new SceneObject("hud", rectTransform: true).AddComponent<Engine.UI.Canvas>();
        var badge = new SceneObject("badge", rectTransform: true).AddComponent<Engine.UI.Image>();
        badge.Transform.SetParent(canvas.Transform, worldPositionStays: false);
        badge.Color = new Color(0f, 1f, 0f, 1f);
        var rect = badge.RectTransform;
        // Anchors and pivot at zero put the badge in the corner where x and y start, so it covers
        // 80 x 60 pixels from (0, 0).
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = Vector2.Zero;
        rect.SizeDelta = new Vector2(80, 60);
        _window.RunFrame();

        using var full = Utils.capture(_camera, 0, 0, 320, 240);
        using var half = Utils.capture(_camera, 0, 0, 160, 120);
        Assert.Equal(new Color32(0, 255, 0, 255), full.GetPixel(70, 50));
        Assert.Equal(new Color32(0, 0, 255, 255), full.GetPixel(90, 50));
        // At half size the badge shrinks to 40 x 30, so (35, 25) is inside and (45, 25) outside.
        // An unscaled canvas would still be green at (45, 25).
        Assert.Equal(new Color32(0, 255, 0, 255), half.GetPixel(35, 25));
        Assert.Equal(new Color32(0, 0, 255, 255), half.GetPixel(45, 25));
        Assert.Equal(new Color32(255, 0, 0, 255), half.GetPixel(80, 60));

        // A camera with a target of its own is taken alone.
        var own = new RenderTexture(32, 32);
        _camera.TargetTexture = own;
        using var alone = Utils.capture(_camera, 0, 0, 320, 240);
        // This point was green in the full picture, so blue here shows that the canvas was left
        // out.
        Assert.Equal(new Color32(0, 0, 255, 255), alone.GetPixel(70, 50));
        Assert.Same(own, _camera.TargetTexture);
        _camera.TargetTexture = null;
    }

    /// <summary>
    /// One path climbs out with "..", the other is rooted and would replace the data folder when
    /// combined with it.
    /// </summary>
    [Theory]
    [InlineData("../outside-capture.png")]
    [InlineData("/tmp/outside-capture.png")]
    public void AScriptPathLeadingOutOfTheDataFolderIsRefused(string path)
    {
        using var picture = new Texture2D(4, 4);
        Assert.Throws<UnauthorizedAccessException>(() => Utils.SaveShareImageByTexture(path, picture));
        // GetFullPath resolves the relative case against the data folder and keeps the rooted one
        // as it is, so the check looks where the file would have landed.
        Assert.False(File.Exists(Path.GetFullPath(path, _data)));
    }

    [Fact]
    public void APhotoGoesToTheGamesFolderAmongThePicturesAndItsPathIsReported()
    {
        // The home folder is a made-up one inside the data folder, so the user's own pictures are
        // not touched and Dispose removes everything.
        var home = Path.Combine(_data, "home");
        var pictures = Path.Combine(home, "Photos");
        Directory.CreateDirectory(home);
        PicturesFolder.Home = home;
        // The script stands in for the system tool and prints a folder that does not exist yet, so
        // saving has to create it.
        PicturesFolder.Command = Script("pictures-dir.sh", $"echo \"{pictures}\"");
        using var picture = Utils.capture(_camera, 0, 0, 64, 64);

        var path = Utils.SaveImageInPhotoByTexture("day1.png", picture);
        Assert.Equal(Path.Combine(pictures, "capture-game", "day1.png"), path);
        Assert.Equal((64, 64), Texture2D.FromImage(File.ReadAllBytes(path)) is { } png ? (png.Width, png.Height) : default);
        // Two steps up from the game's folder lead past the pictures folder into home, so the name
        // is refused.
        Assert.Throws<UnauthorizedAccessException>(() => Utils.SaveImageInPhotoByTexture("../../escape.png", picture));

        // Without the tool, or when it names only the home folder (no pictures folder set up), the photos go to ~/Pictures.
        var expected = Path.Combine(home, "Pictures", "capture-game", "day2.png");
        PicturesFolder.Command = Path.Combine(_data, "no-such-tool");
        Assert.Equal(expected, Utils.SaveImageInPhotoByTexture("day2.png", picture));
        PicturesFolder.Command = Script("home-only.sh", $"echo \"{home}\"");
        Assert.Equal(expected, Utils.SaveImageInPhotoByTexture("day2.png", picture));
        Assert.True(File.Exists(expected));
    }

    /// <summary>
    /// Writes a shell script into the data folder and returns its full path, ready to be used as
    /// PicturesFolder.Command.
    /// </summary>
    private string Script(string name, string body)
    {
        var path = Path.Combine(_data, name);
        File.WriteAllText(path, $"#!/bin/sh\n{body}\n");
        if (!OperatingSystem.IsWindows())
        {
            // A newly written file has no execute permission on Unix, and without it the script
            // could not be started.
            File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }

        return path;
    }
}
