/*
 * Measures what opening and closing a blurred overlay costs on top of a busy screen in a desktop
 * window. Run builds the screen and a hidden overlay, then alternates between two blur settings,
 * each kept in a Figures object that collects its own samples. A round times a steady frame, the
 * frame that opens the overlay, a frame with the backdrop shown and the closing frame, in that
 * order. Both settings share one layer, one overlay and one runtime, so a setting must be applied
 * before its round. The verdict uses the game setting's extra capture time and the render targets
 * still in use under either setting.
 */
using System.Diagnostics;
using System.Numerics;
using System.Text.Json;
using Bench.Measuring;
using Bench.UI;
using Engine;
using Engine.Content.Serialization;
using Engine.Desktop;
using Engine.Desktop.Windowing;
using Engine.Maths;
using Engine.Rendering;
using Engine.Scene;
using Engine.Services;
using Engine.UI;
using Host.UI;
using TestSupport;

namespace Bench.Desktop;

/// <summary>
/// A blurred overlay opened and closed over a busy screen in a 1280x720 window (under Xvfb the GL
/// is the software renderer): the frame that captures the screen and runs the blur passes, the
/// frame that draws the backdrop, and the frame that closes it, each against the steady frame of
/// the screen without the overlay in the same round. The blur is set as the sample game's boot
/// scene sets it, and, in alternate rounds, as the layer's own defaults.
/// </summary>
public sealed class BlurOverlayBenchmark : IBenchmark
{
    private const int Width = 1280;
    private const int Height = 720;
    private const int Rounds = 40;
    /// <summary>
    /// One frame at 60 fps is 1000 / 60, about 16.7 ms, and serves as the budget for the extra time
    /// of the capture frame.
    /// </summary>
    private const double OneFrameMs = 1000.0 / 60;

    public string Name => "desktop-blur";

    public string Description => "opening and closing a blurred overlay at 1280x720 in a window: capture, blur passes, backdrop";

    public bool Run(TextWriter output)
    {
        using var display = VirtualDisplay.Ensure(Width, Height);
        Log.WriteToConsole = false;
        using var runtime = new Runtime(new RuntimeOptions { PersistentDataPath = Path.Combine(Path.GetTempPath(), "bench-blur") });
        using var platform = new DesktopPlatform(runtime, new DesktopOptions { Title = "Benchmark", Width = Width, Height = Height, Resizable = false, LimitFrameRate = false, Audio = false });
        var camera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        var layer = camera.SceneObject.AddComponent<BlurEffectLayer>();
        var overlay = Overlay(Screen(camera).Transform);
        // Runs the first frames untimed, so that start-up work does not land in the first round's
        // samples.
        Frames(platform, 60);

        var game = new Figures("the game's blur", GameSettings());
        var defaults = new Figures("the layer's defaults", _ => { });
        for (var round = 0; round < Rounds; round++)
        {
            // Even rounds use the game's setting and odd ones the defaults, 20 each, so a slow
            // drift of the machine touches both about equally.
            var figures = round % 2 == 0 ? game : defaults;
            figures.Apply(layer);
            figures.Round(platform, overlay, runtime);
        }

        output.WriteLine($"   display {display.Name}; {Rounds / 2} rounds each, median (min-max) in ms; 'more' is against the steady frame of the same round");
        foreach (var figures in new[] { game, defaults })
        {
            // The layer still holds the setting of the last round, so each one is applied again
            // before its values are read for the report.
            figures.Apply(layer);
            // Each down-sample step halves both sides by a shift: with DownSampleNum 1, 1280x720
            // is captured at 640x360.
            output.WriteLine($"   {figures.Name}: capture {Width >> layer.DownSampleNum}x{Height >> layer.DownSampleNum} ({BlurEffectLayer.CaptureFormat}), {layer.BlurIterations} iterations of two passes, spread {layer.BlurSpreadSize}");
            figures.Print(output);
        }

        output.WriteLine($"   target: the game's capture frame at most {OneFrameMs:F1} ms (one frame at 60 fps) more than a steady one; no render target left in use");
        // Only the game's setting has to meet the time budget, but a target left in use under
        // either setting fails the benchmark.
        return game.ExtraCapture.Median <= OneFrameMs && game.LeftInUse == 0 && defaults.LeftInUse == 0;
    }

    /// <summary>The layer's fields as the boot scene's main camera sets them (content/boot/scene).</summary>
    private static Action<BlurEffectLayer> GameSettings()
    {
        using var scene = JsonDocument.Parse(File.ReadAllText(RepositoryFolder.Combine("content", "boot", "scene", "BootScene.prefab.json")));
        // Looks through the components of the root's direct children, skipping children without
        // any, and takes the first blur layer's fields. First throws if there is none. The clone
        // is needed because the returned action reads the fields after the document has been
        // disposed.
        var fields = scene.RootElement.GetProperty("root").GetProperty("children").EnumerateArray()
            .SelectMany(child => child.TryGetProperty("components", out var components) ? components.EnumerateArray() : Enumerable.Empty<JsonElement>())
            .First(c => c.GetProperty("type").GetString() == typeof(BlurEffectLayer).FullName)
            .GetProperty("fields").Clone();
        return layer => new FieldReader(null, null).ReadFields(layer, fields);
    }

    /// <summary>A screen as busy as the game's lobby: a background, 60 panels, 40 texts.</summary>
    private static Canvas Screen(Camera camera)
    {
        var root = BenchCanvas.Create();
        var canvas = root.GetComponent<Canvas>()!;
        (canvas.RenderMode, canvas.WorldCamera) = (CanvasRenderMode.Camera, camera);
        var font = BundledFont.Load();
        BenchCanvas.Add<Image>(root.Transform, "background", Vector2.Zero, new Vector2(Width, Height)).Color = new Color(0.14f, 0.2f, 0.36f, 1);
        // Ten columns by six rows: panel 37 sits in column 7, row 3, at x = 20 + 7 * 125 = 895 and
        // y = 20 + 3 * 115 = 365. The last row ends at 695, inside the 720 of the window.
        for (var i = 0; i < 60; i++)
        {
            var panel = BenchCanvas.Add<Image>(root.Transform, "panel", new Vector2(20 + (i % 10 * 125), 20 + (i / 10 * 115)), new Vector2(110, 100));
            panel.Color = new Color(0.3f + (i % 3 * 0.2f), 0.4f, 0.8f - (i % 4 * 0.15f), 1);
        }

        for (var i = 0; i < 40; i++)
        {
            var text = BenchCanvas.Add<Label>(root.Transform, "text", new Vector2(25 + (i % 10 * 125), 60 + (i / 10 * 170)), new Vector2(100, 30));
            (text.Font, text.FontSize, text.Text) = (font, 18, $"项目 {i} Item");
        }

        return canvas;
    }

    private static SceneObject Overlay(Transform canvas)
    {
        var overlay = BenchCanvas.Add<RawImage>(canvas, "overlay", Vector2.Zero, new Vector2(Width, Height)).SceneObject;
        // Switched off before the blur component is added, so that the overlay is first shown by a
        // round's own SetActive, where it is timed.
        overlay.SetActive(false);
        overlay.AddComponent<BlurRawImage>().useType = BlurTypeEnum.UseBlur;
        BenchCanvas.Add<Image>(overlay.Transform, "panel", new Vector2(340, 160), new Vector2(600, 400)).Color = new Color(0.1f, 0.12f, 0.22f, 1);
        return overlay;
    }

    private static void Frames(DesktopPlatform platform, int count)
    {
        for (var i = 0; i < count; i++)
        {
            platform.RunFrame();
        }
    }

    private static double Frame(DesktopPlatform platform)
    {
        var clock = Stopwatch.StartNew();
        platform.RunFrame();
        return clock.Elapsed.TotalMilliseconds;
    }

    /// <summary>One blur setting's rounds: open, wait for the backdrop, close.</summary>
    private sealed class Figures(string name, Action<BlurEffectLayer> apply)
    {
        private readonly List<double> _steady = [];
        private readonly List<double> _capture = [];
        private readonly List<double> _shown = [];
        private readonly List<double> _closing = [];

        public string Name => name;

        public int LeftInUse { get; private set; }

        /// <summary>
        /// Pairs each capture frame with the steady frame of the same round: 9 ms against 4 ms
        /// gives 5 ms more. Both lists grow by one per round, which keeps the pairs aligned.
        /// </summary>
        public Samples ExtraCapture => new([.. _capture.Zip(_steady, (c, s) => c - s)]);

        public void Apply(BlurEffectLayer layer)
        {
            (layer.DownSampleNum, layer.BlurIterations, layer.BlurSpreadSize) = (1, 4, 0f);
            // The three fields are reset before the setting runs, so a field it leaves alone has a
            // known value instead of the one from the previous round.
            apply(layer);
        }

        public void Round(DesktopPlatform platform, SceneObject overlay, Runtime runtime)
        {
            var backdrop = overlay.GetComponent<RawImage>()!;
            // Lets the screen settle after the previous round's closing, so that the steady sample
            // is not burdened by it.
            Frames(platform, 5);
            _steady.Add(Frame(platform));
            overlay.SetActive(true);
            _capture.Add(Frame(platform));
            var clock = Stopwatch.StartNew();
            // The backdrop counts as ready once the image has a texture. The wait ends after two
            // seconds at the latest, so a blur that delivers nothing cannot hang the benchmark.
            while (backdrop.Texture is null && clock.Elapsed < TimeSpan.FromSeconds(2))
            {
                platform.RunFrame();
            }

            Frames(platform, 2);
            _shown.Add(Frame(platform));
            overlay.SetActive(false);
            _closing.Add(Frame(platform));
            Frames(platform, 2);
            // Counted two frames after the closing one, which leaves time for targets to be given
            // back. The maximum keeps a leak from any round. The pool belongs to the shared
            // runtime, so a target leaked under one setting also shows in the other's count.
            LeftInUse = Math.Max(LeftInUse, runtime.Rendering.TemporaryTargets.InUseCount);
        }

        public void Print(TextWriter output)
        {
            output.WriteLine($"      steady frame without the overlay: {new Samples(_steady).Describe()}");
            output.WriteLine($"      capture frame, more:              {ExtraCapture.Describe()}");
            output.WriteLine($"      frame with the backdrop shown:    {new Samples(_shown).Describe()}");
            output.WriteLine($"      closing frame, more:              {new Samples([.. _closing.Zip(_steady, (c, s) => c - s)]).Describe()}");
            output.WriteLine($"      render targets in use after closing: {LeftInUse}");
        }
    }
}
