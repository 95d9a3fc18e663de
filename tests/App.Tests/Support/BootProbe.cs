using Engine;
using Engine.Scene;
using Engine.Services;
using Host.Sdk;

namespace App.Tests.Support;

/// <summary>A component the test boot scene carries, telling the test what the app did with it.</summary>
public sealed class BootProbe : Component
{
    public const string QuitKey = "probe.quits";

    public static int Starts { get; set; }

    public static int Updates { get; set; }

    public static int Quits { get; set; }

    /// <summary>What the platform seams held when the boot scene started.</summary>
    public static (bool Clipboard, INBSDKBridge? Bridge) SeenAtStart { get; private set; }

    public static void Reset()
    {
        Starts = Updates = Quits = 0;
        SeenAtStart = default;
    }

    protected override void OnStart()
    {
        Starts++;
        Clipboard.SetText("probe");
        SeenAtStart = (Clipboard.GetText() == "probe", NativeSdkBridge.Current);
    }

    protected override void OnUpdate() => Updates++;

    protected override void OnApplicationQuit()
    {
        Quits++;
        // Written at quit, so finding it on disk afterwards shows the preferences were saved on the way out.
        Runtime.Current.Preferences.SetInt(QuitKey, Quits);
    }
}
