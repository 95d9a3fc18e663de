using System.Diagnostics;
using System.Numerics;
using Engine.Headless;
using Engine.Input;
using Engine.UI;

namespace Bench.UI;

/// <summary>
/// The input path of a frame, headless, through the event system into a canvas of 40 buttons and an
/// input field: frames without input, and frames each carrying eight pointer moves and a click
/// whose press and release both fall inside the frame. Neither may allocate, and every click must
/// reach its button.
/// </summary>
public sealed class InputFrameBenchmark : IBenchmark
{
    private const int Frames = 600;
    private const int Buttons = 40;
    private const int MovesPerFrame = 8;
    private const double TargetMs = 0.5;

    public string Name => "input-frame";

    public string Description => "input events through the event system: frames with no input, frames with 8 moves and a click inside the frame";

    public bool Run(TextWriter output)
    {
        using var runner = new HeadlessRunner();
        var input = new SimulatedInput();
        runner.Runtime.Input.Source = input;
        var canvas = BenchCanvas.Create();
        var clicks = 0;
        var centres = new Vector2[Buttons];
        for (var i = 0; i < Buttons; i++)
        {
            var position = new Vector2(i % 10 * 120 + 10, i / 10 * 120 + 10);
            var button = BenchCanvas.Add<Image>(canvas.Transform, $"button {i}", position, new Vector2(100, 100)).SceneObject.AddComponent<Button>();
            button.OnClick.AddListener(() => clicks++);
            centres[i] = position + new Vector2(50, 50);
        }

        var field = BenchCanvas.Add<Image>(canvas.Transform, "field", new Vector2(10, 600), new Vector2(400, 40)).SceneObject.AddComponent<InputField>();
        field.Text = "name";

        // Warm up both paths so every list and queue has reached its size.
        runner.StepFrames(30);
        for (var f = 0; f < 60; f++)
        {
            FeedFrame(input, centres, f);
            runner.Step();
        }

        var clicksBefore = clicks;
        var (idleMs, idleBytes) = Measure(runner, _ => { });
        var (inputMs, inputBytes) = Measure(runner, f => FeedFrame(input, centres, f));
        var clicked = clicks - clicksBefore;

        var idleOk = idleBytes == 0 && idleMs < TargetMs;
        var inputOk = inputBytes == 0 && inputMs < TargetMs && clicked == Frames;
        output.WriteLine($"   no input:               {idleMs,7:F4} ms per frame (target < {TargetMs} ms); bytes allocated in {Frames} frames {idleBytes} (target 0)");
        output.WriteLine($"   {MovesPerFrame} moves + a click each: {inputMs,7:F4} ms per frame (target < {TargetMs} ms); bytes allocated in {Frames} frames {inputBytes} (target 0); clicks received {clicked} of {Frames}");
        return idleOk && inputOk;
    }

    private static (double Ms, long Bytes) Measure(HeadlessRunner runner, Action<int> feed)
    {
        var clock = Stopwatch.StartNew();
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        for (var f = 0; f < Frames; f++)
        {
            feed(f);
            runner.Step();
        }

        var bytes = GC.GetAllocatedBytesForCurrentThread() - allocated;
        return (clock.Elapsed.TotalMilliseconds / Frames, bytes);
    }

    /// <summary>Moves across to the next button and clicks it, all before the frame runs.</summary>
    private static void FeedFrame(SimulatedInput input, Vector2[] centres, int frame)
    {
        var from = centres[frame % centres.Length];
        var to = centres[(frame + 1) % centres.Length];
        for (var m = 1; m <= MovesPerFrame; m++)
        {
            input.PointerPosition = Vector2.Lerp(from, to, m / (float)MovesPerFrame);
        }

        input.Click(to);
    }
}
