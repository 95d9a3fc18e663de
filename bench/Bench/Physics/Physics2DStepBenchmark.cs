/*
 * Steps a crowded 2D physics scene and checks that a step allocates nothing once the world has
 * warmed up. Build makes the walls, bodies and zones and returns one TriggerCounter per zone. Run
 * goes through two loops with the same rhythm, a Stir every 50 steps, and measures only the
 * second. Trigger callbacks raise the counters, and Totals taken before and after the measured
 * loop show that bodies really passed through the zones.
 */
using System.Diagnostics;
using System.Numerics;
using Engine.Headless;
using Engine.Loop;
using Engine.Physics;
using Engine.Scene;
using Engine.Services;

namespace Bench.Physics;

/// <summary>
/// 500 dynamic bodies (balls and boxes) tumbling in a walled bowl with 100 static triggers strewn
/// through it, each trigger's object counting what passes: 600 fixed steps, one a frame, after a
/// warm-up stirred the same way. Prints the cost per step (median and spread) and the bytes allocated per step, with
/// the contacts and trigger messages that the steps made.
/// </summary>
public sealed class Physics2DStepBenchmark : IBenchmark
{
    private const int Bodies = 500;
    private const int Triggers = 100;
    /// <summary>
    /// A multiple of 500, the ten stirs of one full cycle, so the measured loop, counting from 0
    /// again, carries on with the next group in Stir.
    /// </summary>
    private const int WarmUpSteps = 2500;
    private const int Steps = 600;

    public string Name => "physics2d-step";

    public string Description => "500 dynamic bodies and 100 triggers for 600 fixed steps: cost and bytes per step";

    public bool Run(TextWriter output)
    {
        Log.WriteToConsole = false;
        using var runner = new HeadlessRunner();
        var step = Time.FixedDeltaTime;
        var counters = Build();

        // Stirred as in the measured steps: the library's contact pools and the compiler settle first.
        for (var i = 0; i < WarmUpSteps; i++)
        {
            if (i % 50 == 0)
            {
                Stir(i);
            }

            runner.Step(step);
        }

        var before = Totals(counters);
        var times = new double[Steps];
        var clock = new Stopwatch();
        long allocated = 0;
        var allocating = 0;
        for (var i = 0; i < Steps; i++)
        {
            // Stir the pile every second so bodies keep crossing triggers and meeting each other.
            if (i % 50 == 0)
            {
                Stir(i);
            }

            // Read after Stir, so that walking the scene's objects is not charged to the step.
            var bytes = GC.GetAllocatedBytesForCurrentThread();
            clock.Restart();
            runner.Step(step);
            // Read before the byte counter, which keeps the cost of that call out of the time.
            times[i] = clock.Elapsed.TotalMicroseconds;
            bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
            allocated += bytes;
            allocating += bytes > 0 ? 1 : 0;
        }

        var after = Totals(counters);
        // Ascending order turns indices into percentiles: 300 is the median, 60 is p10, 540 is p90
        // and 599 the maximum.
        Array.Sort(times);
        var perStepBytes = (double)allocated / Steps;
        output.WriteLine($"   bodies {Bodies} dynamic, {Triggers} triggers; {Steps} fixed steps of {step * 1000:F0} ms after {WarmUpSteps} to warm up");
        output.WriteLine($"   trigger messages: {after.Enter - before.Enter} enter, {after.Stay - before.Stay} stay, {after.Exit - before.Exit} exit; {Runtime().Physics2D.BodyCount} bodies in the world");
        output.WriteLine($"   cost per step (whole frame, one step each): median {times[Steps / 2]:F0} us, p10 {times[Steps / 10]:F0} us, p90 {times[Steps * 9 / 10]:F0} us, max {times[^1]:F0} us");
        output.WriteLine($"   allocated per step:  {perStepBytes:F2} bytes ({allocated} over {Steps} steps, in {allocating} of them)   target 0");
        output.WriteLine($"   machine load (1, 5, 15 min): {Load()}");
        // Time has no target. New enters and exits are required as well, since a pile at rest
        // could reach zero bytes without doing the work.
        return allocated == 0 && after.Enter > before.Enter && after.Exit > before.Exit;
    }

    /// <summary>
    /// The full name is needed because Runtime alone means this method inside the class.
    /// </summary>
    private static Engine.Runtime Runtime() => Engine.Runtime.Current;

    private static List<TriggerCounter> Build()
    {
        Wall(new Vector2(0, -1), new Vector2(60, 2));
        Wall(new Vector2(-30, 20), new Vector2(2, 42));
        Wall(new Vector2(30, 20), new Vector2(2, 42));
        var random = new Random(7);
        for (var i = 0; i < Bodies; i++)
        {
            var obj = new SceneObject("body" + i);
            // Lays out ten rows of 50, from x = -27 to 26.9 and y = 2 to 16.4; body 120 lands in
            // row 2, column 20. Bodies are 0.8 wide and at least 1.1 apart, so none overlap at the
            // start.
            obj.Transform.Position = new Vector3(-27 + (i % 50 * 1.1f), 2 + (i / 50 * 1.6f), 0);
            var body = obj.AddComponent<Rigidbody2D>();
            body.Velocity = new Vector2((float)(random.NextDouble() * 6) - 3, 0);
            if (i % 2 == 0)
            {
                var ball = obj.AddComponent<CircleCollider2D>();
                ball.Radius = 0.4f;
                ball.Bounciness = 0.3f;
            }
            else
            {
                obj.AddComponent<BoxCollider2D>().Size = new Vector2(0.8f, 0.8f);
            }
        }

        var counters = new List<TriggerCounter>(Triggers);
        for (var i = 0; i < Triggers; i++)
        {
            var zone = new SceneObject("zone" + i);
            // Five rows of 20 zones, from x = -26 to 25.3 and y = 1 to 13, cover the region where
            // the bodies start.
            zone.Transform.Position = new Vector3(-26 + (i % 20 * 2.7f), 1 + (i / 20 * 3f), 0);
            var box = zone.AddComponent<BoxCollider2D>();
            box.Size = new Vector2(1.5f, 1.5f);
            box.IsTrigger = true;
            counters.Add(zone.AddComponent<TriggerCounter>());
        }

        return counters;
    }

    private static void Wall(Vector2 at, Vector2 size)
    {
        var wall = new SceneObject("wall");
        wall.Transform.Position = new Vector3(at, 0);
        wall.AddComponent<BoxCollider2D>().Size = size;
    }

    /// <summary>Throws every tenth body up and sideways (between steps, outside what is measured).</summary>
    private static void Stir(int stepIndex)
    {
        foreach (var obj in Runtime().Scenes.AllObjects(includeInactive: false))
        {
            // Selects ids whose last digit equals that of the stir number: step 350 is stir 7, so
            // ids ending in 7. Walls and zones have no Rigidbody2D and are passed over.
            if (obj.GetComponent<Rigidbody2D>() is { } body && obj.InstanceId % 10 == stepIndex / 50 % 10)
            {
                // Even stirs throw right and odd ones left. As the cycle of ten is even, a group
                // keeps its direction: ids ending in 7 go left at steps 350 and 850.
                body.Velocity = new Vector2(((stepIndex / 50) % 2 == 0 ? 6 : -6), 12);
            }
        }
    }

    private static (long Enter, long Stay, long Exit) Totals(List<TriggerCounter> counters)
    {
        long enter = 0, stay = 0, exit = 0;
        foreach (var c in counters)
        {
            enter += c.Enter;
            stay += c.Stay;
            exit += c.Exit;
        }

        return (enter, stay, exit);
    }

    private static string Load()
    {
        try
        {
            // Keeps the three load averages: "0.42 0.35 0.30 1/234 5678" becomes "0.42, 0.35,
            // 0.30".
            return string.Join(", ", File.ReadAllText("/proc/loadavg").Split(' ').Take(3));
        }
        catch (IOException)
        {
            // A missing file ends up here too, as its exception derives from IOException, so the
            // benchmark still finishes on systems without /proc.
            return "unknown";
        }
    }

    /// <summary>Counts the trigger messages its object gets.</summary>
    private sealed class TriggerCounter : Component, ITriggerHandler2D
    {
        /// <summary>
        /// These totals run from the zone's creation and are not reset, which is why Run works with
        /// differences.
        /// </summary>
        public long Enter;
        public long Stay;
        public long Exit;

        public void OnTriggerEnter2D(Collider2D other) => Enter++;

        public void OnTriggerStay2D(Collider2D other) => Stay++;

        public void OnTriggerExit2D(Collider2D other) => Exit++;
    }
}
