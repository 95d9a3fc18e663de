/*
 * Measures what a settled UI frame costs when nothing on the canvas changes. Run sets the static
 * emoji table, has Build fill one canvas, steps 60 uncounted frames, then sums mesh rebuilds and
 * allocated bytes over 300 more. The result rests on those two sums being zero; the time per frame
 * is only printed. The emoji table is process-wide state, so it is set before any text is built
 * and cleared however the run ends.
 */
using System.Diagnostics;
using System.Numerics;
using Engine.Content.Assets;
using Engine.Headless;
using Engine.Maths;
using Engine.Rendering;
using Engine.Text;
using Engine.UI;
using Host.ScriptComponents;
using Host.UI;
using TestSupport;

namespace Bench.UI;

/// <summary>
/// A canvas of 200 graphics under the widgets' mesh effects (gradients, outlines, letter spacing,
/// shaped and mirrored images, trapezoid cards) and 100 emoji texts, headless: a steady frame must
/// rebuild no mesh and allocate nothing.
/// </summary>
public sealed class WidgetFrameBenchmark : IBenchmark
{
    private const int PerKind = 40;
    private const int EmojiTexts = 100;
    private const int Frames = 300;

    public string Name => "ui-widgets";

    public string Description => "UI frame with 200 effect-modified graphics and 100 emoji texts: steady frames";

    public bool Run(TextWriter output)
    {
        using var runner = new HeadlessRunner();
        GameNimboProxy.emojiTxt = new TextAsset("emoji", File.ReadAllBytes(RepositoryFolder.Combine("content", "game", "text", "emoji.tsv")));
        try
        {
            var canvas = BenchCanvas.Create().Transform;
            var font = BundledFont.Load();
            var effects = Build(canvas, font);
            // Meshes are first built and buffers grown in these frames; counted, they would break
            // both zero targets.
            runner.StepFrames(60);
            var ui = runner.Runtime.UI;

            var rebuilds = 0L;
            var clock = Stopwatch.StartNew();
            // Read after the stopwatch is made, so that object's own allocation stays out of the
            // count.
            var allocated = GC.GetAllocatedBytesForCurrentThread();
            for (var f = 0; f < Frames; f++)
            {
                runner.Step();
                rebuilds += ui.GraphicRebuildsLastFrame;
            }

            // Taken before the emoji count and the output lines, whose LINQ and strings allocate
            // on this same thread.
            var bytes = GC.GetAllocatedBytesForCurrentThread() - allocated;
            clock.Stop();
            // An emoji is drawn as four vertices marked by a 1 in Uv1.Z, so 12 marked vertices
            // count as 3 emoji.
            var emoji = effects.OfType<EmojiText>().Sum(t => t.Vertices.Vertices.Count(v => v.Uv1.Z == 1f) / 4);
            output.WriteLine($"   {effects.Count - EmojiTexts} effect-modified graphics and {EmojiTexts} emoji texts ({emoji} emoji drawn), {Frames} steady frames");
            output.WriteLine($"   steady frame: {clock.Elapsed.TotalMilliseconds / Frames,7:F3} ms; mesh rebuilds {rebuilds} (target 0); bytes allocated {bytes} (target 0)");
            return rebuilds == 0 && bytes == 0;
        }
        finally
        {
            // Both statics outlive the runner; left set, they would carry over into whatever runs
            // next in the process.
            GameNimboProxy.emojiTxt = null;
            EmojiText.m_EmojiIndexDict = null;
        }
    }

    private static List<Graphic> Build(Engine.Scene.Transform canvas, Font font)
    {
        var white = new Sprite(UIMaterials.WhiteTexture);
        var rainbow = new Gradient();
        rainbow.SetKeys([new(Color.Red, 0f), new(new Color(1, 0.8f, 0.2f, 1), 0.5f), new(Color.Blue, 1f)], [new(1f, 0f), new(1f, 1f)]);
        var graphics = new List<Graphic>();
        for (var i = 0; i < PerKind; i++)
        {
            // Ten columns and four rows: item 39 lands at (1080, 90). A block is at most 118 units
            // high, so the kinds, offset by 130, don't overlap.
            var at = new Vector2(i % 10 * 120, i / 10 * 30);
            var bar = BenchCanvas.Add<Image>(canvas, "gradient", at, new Vector2(100, 24));
            bar.Sprite = white;
            bar.SceneObject.AddComponent<GradientUI>().gradientColor = rainbow;

            var outlined = Text(canvas, "outlined", at + new Vector2(0, 130), font, $"Outline {i}");
            var outline = outlined.SceneObject.AddComponent<OutlineEx>();
            (outline.OutlineColor, outline.OutlineWidth) = (Color.Red, 2);

            var spaced = Text(canvas, "spaced", at + new Vector2(0, 260), font, $"Spacing {i}\nline two");
            spaced.SceneObject.AddComponent<TextSpacing>()._textSpacing = 3;

            // Even items take the shaped image and odd ones the mirrored, 20 of each.
            Image shape = i % 2 == 0 ? BenchCanvas.Add<ShapeImage>(canvas, "shaped", at + new Vector2(0, 390), new Vector2(100, 24)) : BenchCanvas.Add<ImagePro>(canvas, "mirrored", at + new Vector2(0, 390), new Vector2(100, 24));
            shape.Sprite = white;
            if (shape is ShapeImage tab)
            {
                (tab.leftTop, tab.rightDown) = (10, 10);
            }

            graphics.AddRange([bar, outlined, spaced, shape]);
        }

        // Four stands of ten cards add 40 graphics to the 160 above, giving 200. The stands
        // themselves stay out of the list, which would otherwise throw off the printed count.
        for (var stand = 0; stand < PerKind / 10; stand++)
        {
            var trapezoid = BenchCanvas.Add<UITrapezoid>(canvas, "stand", new Vector2(stand * 320, 520), new Vector2(300, 60));
            (trapezoid.perspective, trapezoid.distance) = (20, 30);
            for (var card = 0; card < 10; card++)
            {
                var image = BenchCanvas.Add<Image>(trapezoid.Transform, "card", new Vector2(card * 30, 10), new Vector2(26, 40));
                image.Sprite = white;
                graphics.Add(image);
            }
        }

        for (var i = 0; i < EmojiTexts; i++)
        {
            // Rows are 6 units apart but 30 high, so the texts overlap; all 100 fit between y 600
            // and 744.
            var text = BenchCanvas.Add<EmojiText>(canvas, "emoji", new Vector2(i % 5 * 250, 600 + (i / 5 * 6)), new Vector2(240, 30));
            (text.Font, text.FontSize) = (font, 14);
            text.Text = $"<color=#ffcc00>P{i}</color>: hi sprite[smile] sprite[heart]{i % 3} sprite[star]";
            graphics.Add(text);
        }

        return graphics;
    }

    private static Label Text(Engine.Scene.Transform canvas, string name, Vector2 at, Font font, string text)
    {
        var label = BenchCanvas.Add<Label>(canvas, name, at, new Vector2(110, 28));
        (label.Font, label.FontSize, label.Text) = (font, 12, text);
        return label;
    }
}
