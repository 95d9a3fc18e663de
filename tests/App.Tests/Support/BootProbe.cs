using Engine;
using Engine.Scene;

namespace App.Tests.Support;

/// <summary>A component the test boot scene carries, telling the test what the app did with it.</summary>
public sealed class BootProbe : Component
{
    public const string QuitKey = "probe.quits";

    public static int Starts { get; set; }

    public static int Updates { get; set; }

    public static int Quits { get; set; }

    public static void Reset() => Starts = Updates = Quits = 0;

    protected override void OnStart() => Starts++;

    protected override void OnUpdate() => Updates++;

    protected override void OnApplicationQuit()
    {
        Quits++;
        // Written at quit, so finding it on disk afterwards shows the preferences were saved on the way out.
        Runtime.Current.Preferences.SetInt(QuitKey, Quits);
    }
}
