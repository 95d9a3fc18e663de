/*
 * Hangs a Spinner and a Spawner on one World root, steps the runner through the requested frames,
 * then prints totals read from the scene. The components act only while StepFrames runs: Spinner
 * turns on each update, and Spawner's routine resumes after each of its waits. The three waves
 * need a little over 4.5 s of game time, so a short run ends before the last count is printed.
 */
using System.Collections;
using System.Numerics;
using Engine.Headless;
using Engine.Loop;
using Engine.Scene;

namespace App;

/// <summary>
/// Builds a small scene without a window and runs a few hundred frames of it, printing what
/// happened: a spinner, a routine that spawns and later destroys objects, and a frame counter.
/// </summary>
internal static class HeadlessDemo
{
    public static int Run(string[] args)
    {
        // A missing or non-integer first argument gives 300 frames; zero and negative numbers
        // parse and are passed on.
        var frames = args.Length > 0 && int.TryParse(args[0], out var n) ? n : 300;
        using var runner = new HeadlessRunner();
        var root = new SceneObject("World");
        var spinner = new SceneObject("Spinner").AddComponent<Spinner>();
        spinner.Transform.SetParent(root.Transform);
        root.AddComponent<Spawner>();

        runner.StepFrames(frames);
        Console.WriteLine($"Ran {Time.FrameCount} frames, {Time.TimeSinceStart:F2} s of game time.");
        Console.WriteLine($"Spinner turned to {spinner.Transform.LocalEulerAngles.Z:F1} degrees.");
        Console.WriteLine($"Objects alive under World: {root.Transform.ChildCount}.");
        return 0;
    }

    private sealed class Spinner : Component
    {
        public float DegreesPerSecond = 90f;

        protected override void OnUpdate() => Transform.Rotate(new Vector3(0, 0, DegreesPerSecond * Time.DeltaTime));
    }

    private sealed class Spawner : Component
    {
        protected override void OnStart() => StartRoutine(SpawnWaves());

        private IEnumerator SpawnWaves()
        {
            for (var wave = 1; wave <= 3; wave++)
            {
                yield return new WaitForSeconds(1f);
                var spawned = new List<SceneObject>();
                for (var i = 0; i < 5; i++)
                {
                    var obj = new SceneObject($"Wave{wave}-{i}");
                    obj.Transform.SetParent(Transform);
                    spawned.Add(obj);
                }

                Console.WriteLine($"[frame {Time.FrameCount}] wave {wave}: spawned {spawned.Count} objects");
                yield return new WaitForSeconds(0.5f);
                foreach (var obj in spawned.Take(3))
                {
                    EngineObject.Destroy(obj);
                }

                // Lets a frame pass between Destroy and the count below, so the count reflects the
                // removal.
                yield return null;
                // Spinner is also a child of World, hence the minus one; each wave keeps two of
                // its five, giving 2, 4, then 6.
                Console.WriteLine($"[frame {Time.FrameCount}] wave {wave}: destroyed 3, {Transform.ChildCount - 1} spawned objects remain");
            }
        }
    }
}
