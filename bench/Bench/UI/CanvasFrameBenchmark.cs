/*
 * Fills one canvas with images and labels, lets it settle, then times two runs of headless frames:
 * one where nothing changes and one where the first label's text changes every frame. The UI
 * system's per-frame rebuild counters are summed over each run, and the label's own counter
 * separates its rebuilds from those of other graphics. The steady run must come first, while no
 * text has been touched since the settling frames. Run passes only if times, rebuilds and
 * steady-frame bytes all meet their targets.
 */
using System.Diagnostics;
using System.Numerics;
using Engine.Headless;
using Engine.Maths;
using Engine.Rendering;
using Engine.Text;
using Engine.UI;
using TestSupport;

namespace Bench.UI;

/// <summary>
/// A canvas with 2,000 images and 500 texts, headless: a steady frame must rebuild no mesh and
/// allocate nothing; a frame that changes one text must rebuild only that text's mesh.
/// </summary>
public sealed class CanvasFrameBenchmark : IBenchmark
{
    private const int Images = 2000;
    private const int Texts = 500;
    private const int Frames = 300;
    private const double SteadyTargetMs = 2.0;
    private const double ChangedTargetMs = 4.0;

    public string Name => "ui-canvas";

    public string Description => "UI frame with 2,000 images and 500 texts: steady and one-text-changed frames";

    public bool Run(TextWriter output)
    {
        using var runner = new HeadlessRunner();
        var canvasObject = BenchCanvas.Create();
        var font = BundledFont.Load();
        var sprite = new Sprite(new Texture2D(32, 32));
        for (var i = 0; i < Images; i++)
        {
            // 50 columns by 40 rows at a pitch of 25 x 17, one unit more than the image each way,
            // so the images do not overlap.
            var image = BenchCanvas.Add<Image>(canvasObject.Transform, $"image {i}", new Vector2(i % 50 * 25, i / 50 * 17), new Vector2(24, 16));
            image.Sprite = sprite;
            image.Color = new Color(1, 1, 1, 0.9f);
        }

        var labels = new Label[Texts];
        for (var i = 0; i < Texts; i++)
        {
            var label = BenchCanvas.Add<Label>(canvasObject.Transform, $"text {i}", new Vector2(i % 10 * 128, i / 10 * 14), new Vector2(120, 14));
            label.Font = font;
            label.FontSize = 12;
            label.Text = $"Item {i} <color=#FFCC00>x{i % 7}</color>";
            labels[i] = label;
        }

        // Lets the first mesh builds and the buffer growth happen outside the measurement.
        runner.StepFrames(60);
        var ui = runner.Runtime.UI;

        // Steady frames.
        var rebuilds = 0L;
        // Printed for information only; it takes no part in the pass decision.
        var batchRebuilds = 0L;
        var clock = new Stopwatch();
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        clock.Start();
        for (var f = 0; f < Frames; f++)
        {
            runner.Step();
            rebuilds += ui.GraphicRebuildsLastFrame;
            batchRebuilds += ui.BatchRebuildsLastFrame;
        }

        var steadyBytes = GC.GetAllocatedBytesForCurrentThread() - allocated;
        clock.Stop();
        var steadyMs = clock.Elapsed.TotalMilliseconds / Frames;

        // One text changes each frame, between two texts whose glyphs are already in the atlas.
        var texts = new[] { "Score 1234", "Score 4321" };
        // The loop starts with texts[0], so the label is set to the other text first; otherwise
        // frame 0 would assign the same text and change nothing.
        labels[0].Text = texts[1];
        runner.Step();
        var changedRebuilds = 0L;
        var otherRebuilds = 0L;
        // Taken after the unmeasured step, so that step's rebuild is left out of the difference
        // below.
        var first = labels[0].RebuildCount;
        clock.Restart();
        for (var f = 0; f < Frames; f++)
        {
            labels[0].Text = texts[f % 2];
            runner.Step();
            changedRebuilds += ui.GraphicRebuildsLastFrame;
        }

        clock.Stop();
        // What remains after the label's own rebuilds: 300 in all with 300 by the label gives 0,
        // while 600 in all would mean one other graphic rebuilt per frame.
        otherRebuilds = changedRebuilds - (labels[0].RebuildCount - first);
        var changedMs = clock.Elapsed.TotalMilliseconds / Frames;

        var steadyOk = rebuilds == 0 && steadyBytes == 0 && steadyMs < SteadyTargetMs;
        // The total must equal the frame count exactly: fewer means a text change was missed, more
        // means extra work.
        var changedOk = changedRebuilds == Frames && otherRebuilds == 0 && changedMs < ChangedTargetMs;
        output.WriteLine($"   steady frame:      {steadyMs,7:F3} ms (target < {SteadyTargetMs} ms); mesh rebuilds {rebuilds} (target 0); batch rebuilds {batchRebuilds}; bytes allocated in {Frames} frames {steadyBytes} (target 0)");
        output.WriteLine($"   one text changed:  {changedMs,7:F3} ms (target < {ChangedTargetMs} ms); mesh rebuilds {changedRebuilds / (double)Frames:F2} per frame (target 1), of other graphics {otherRebuilds} (target 0)");
        output.WriteLine($"   canvas draws {canvasObject.GetComponent<Canvas>()!.BatchCount} batches for {Images + Texts} graphics");
        return steadyOk && changedOk;
    }
}
