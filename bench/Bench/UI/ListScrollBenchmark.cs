using System.Diagnostics;
using System.Numerics;
using Bench.Measuring;
using Engine.Headless;
using Engine.Scene;
using Engine.Text;
using Engine.UI;
using Host.ScriptComponents;
using Lua;
using TestSupport;

namespace Bench.UI;

/// <summary>
/// The bag of 10,000 items flung from its top to its bottom over 600 frames (25,000 canvas units a
/// second, nearly three rows of six a frame), headless with the recording renderer: once with cells
/// drawn by host code (the list, the layout and the text meshes alone), once with the sample game's
/// script cells (each binding calls a Lua function that sets the texts). Counts the engine objects
/// made after the first frame, the bytes allocated per frame and the cost of a frame against a
/// resting grid.
/// </summary>
public sealed class ListScrollBenchmark : IBenchmark
{
    private const int Frames = 600;
    private const float Speed = 25_000f;
    private const double ListCostTargetMs = 0.5;

    private const string Script = """
        BINDS = 0
        function BenchBag(list, count)
          local colours = {
            Color.New(0.6, 0.64, 0.71, 1), Color.New(0.36, 0.77, 0.42, 1), Color.New(0.31, 0.56, 0.94, 1),
            Color.New(0.69, 0.42, 0.91, 1), Color.New(0.94, 0.63, 0.25, 1),
          }
          local rects = {}
          for icon = 0, 15 do rects[icon] = Rect.New(icon % 4 * 0.25, 0.75 - icon // 4 * 0.25, 0.25, 0.25) end
          local prefixes = { "Ember", "Frost", "Storm", "Moon", "Iron", "Elder", "Shadow", "Sun", "Jade", "Thorn" }
          local bases = { "Sword", "Axe", "Bow", "Staff", "Shield", "Helm", "Mail", "Boots", "Ring", "Amulet",
                          "Elixir", "Tonic", "Scroll", "Emerald", "Ore", "Herb" }
          local seed, items = 20240521, {}
          local function nextInt(n)
            seed = (seed * 1103515245 + 12345) % 2147483648
            return (seed >> 15) % n
          end
          for i = 1, count do
            local icon = nextInt(16)
            local amount = icon >= 10 and nextInt(999) + 1 or 1
            items[i] = { name = prefixes[nextInt(10) + 1] .. " " .. bases[icon + 1], countText = amount > 1 and ("×" .. amount) or "",
                         rarity = nextInt(5) + 1, icon = icon }
          end
          local pool = list:GetCellsInPool()
          for i = 0, #pool - 1 do
            local t = pool[i].Transform
            local w = {
              frame = t:Find("Frame").SceneObject:GetComponent(Image), icon = t:Find("Icon").SceneObject:GetComponent(RawImage),
              name = t:Find("Name").SceneObject:GetComponent(Label), count = t:Find("Count").SceneObject:GetComponent(Label),
            }
            pool[i]:GetComponent(LuaCell):RegistCallBack(function(item)
              BINDS = BINDS + 1
              w.frame.Color = colours[item.rarity]
              w.icon.UvRect = rects[item.icon]
              w.name.Text = item.name
              w.count.Text = item.countText
            end)
          end
          list:InitializeWithLuaData(items)
        end
        """;

    public string Name => "ui-list";

    public string Description => "a bag of 10,000 items flung for 600 frames: objects made, bytes and cost per frame of the virtualised grid";

    public bool Run(TextWriter output)
    {
        var font = BundledFont.Load();
        var host = Measure(font, lua: null);
        using var server = new LuaServer();
        server.StartImmediately();
        server.DoString(Script, "=bench");
        var scripted = Measure(font, server);

        var hostOk = host.ObjectsMade == 0 && host.BytesPerFrame == 0 && host.ListCostMs <= ListCostTargetMs && host.ReachedEnd;
        var scriptedOk = scripted.ObjectsMade == 0 && scripted.ListCostMs <= ListCostTargetMs && scripted.ReachedEnd;
        output.WriteLine($"   {BagScene.Items:N0} items, a pool of {host.Pool} cells ({host.Columns} across), {Frames} frames at {Speed:N0} units/s: {host.RowsPerFrame:F2} rows bound a frame");
        Print(output, "host cells", host, bytesTarget: true);
        Print(output, "script cells", scripted, bytesTarget: false);
        output.WriteLine($"   script cells: the bytes are the scripts' own binding: {scripted.TextsPerFrame:F1} texts a frame cross from Lua as new strings ({(scripted.TextsPerFrame > 0 ? scripted.BytesPerFrame / scripted.TextsPerFrame : 0):F0} bytes each); the list itself allocates nothing (host cells)");
        return hostOk && scriptedOk;
    }

    private static void Print(TextWriter output, string kind, Figures f, bool bytesTarget) =>
        output.WriteLine(
            $"   {kind,-12}: engine objects made after the first frame {f.ObjectsMade} (target 0); " +
            $"bytes per frame {f.BytesPerFrame:F0}{(bytesTarget ? " (target 0)" : string.Empty)}; " +
            $"frame {f.Scrolling.Describe("F3")} ms scrolling against {f.Resting.Describe("F3")} ms resting: the list and its layout {f.ListCostMs:F3} ms a frame (target ≤ {ListCostTargetMs} ms)");

    private static Figures Measure(Font font, LuaServer? lua)
    {
        using var runner = new HeadlessRunner();
        var bag = lua is null ? BagScene.Create<BagItemCell>(font) : BagScene.Create<LuaCell>(font);
        runner.Step();
        if (lua is null)
        {
            bag.List.InitializeWithData(BagItem.Bag(BagScene.Items));
        }
        else
        {
            lua.Call("BenchBag", bag.List, BagScene.Items);
        }

        // One fling first, the same as the measured one: the glyph atlas then holds every character
        // the bag shows, and the meshes and the canvas's batches have grown to the most they hold.
        var hidden = bag.Content.Rect.Height - bag.View.ViewRect.Rect.Height;
        Time(runner, bag, Speed);
        bag.Content.AnchoredPosition = Vector2.Zero;
        runner.StepFrames(10);
        var resting = Time(runner, bag, speed: 0);

        bag.Content.AnchoredPosition = Vector2.Zero;
        runner.StepFrames(2);
        long Binds() => lua is null ? BagItemCell.Bound : (long)lua.DoString("return BINDS")!;
        var configured = Binds();
        // A probe is a scene object and its transform: what the engine made in between is the rest of the gap.
        var probe = new SceneObject("probe").InstanceId;
        var before = new SceneObject("probe").InstanceId;
        var perProbe = before - probe;
        var times = new double[Frames];
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        Fling(times, runner, bag, Speed);
        var bytes = GC.GetAllocatedBytesForCurrentThread() - allocated;
        var scrolling = new Samples(times);
        var after = new SceneObject("probe").InstanceId;
        var binds = Binds() - configured;
        var columns = (int)MathF.Round(bag.List.GetViewport().Rect.Width / bag.List.cellWidth);
        return new Figures(
            bag.List.GetPoolSize(), columns, after - before - perProbe, (double)bytes / Frames, resting, scrolling,
            binds / (double)columns / Frames, binds * 2.0 / Frames, bag.Content.AnchoredPosition.Y > hidden * 0.95f);
    }

    /// <summary>Per-frame times of frames in which the grid moves at the speed.</summary>
    private static Samples Time(HeadlessRunner runner, BagScene bag, float speed)
    {
        var times = new double[Frames];
        Fling(times, runner, bag, speed);
        return new Samples(times);
    }

    /// <summary>Frames at a steady speed, each one's milliseconds into the array; allocates nothing itself.</summary>
    private static void Fling(double[] times, HeadlessRunner runner, BagScene bag, float speed)
    {
        for (var f = 0; f < Frames; f++)
        {
            bag.View.Velocity = new Vector2(0, speed);
            var start = Stopwatch.GetTimestamp();
            runner.Step();
            times[f] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
    }

    private sealed record Figures(
        int Pool, int Columns, int ObjectsMade, double BytesPerFrame, Samples Resting, Samples Scrolling, double RowsPerFrame, double TextsPerFrame, bool ReachedEnd)
    {
        public double ListCostMs => Scrolling.Median - Resting.Median;
    }
}
