using Engine.Headless;
using Engine.Scene;
using Engine.Services;
using Host.Sdk.Partners;
using Platform.Desktop.Partners;

namespace Platform.Desktop.Tests.Partners;

/// <summary>
/// The test assembly run as a program: a client with the desktop crash-report agent started that
/// throws an exception nothing catches, so a test can see what a real crash leaves behind.
/// </summary>
public static class CrashProbe
{
    public const string CrashCommand = "crash";
    public const string Message = "the save file is damaged";

    public static int Main(string[] args)
    {
        if (args is not [CrashCommand, var persistent])
        {
            Console.Error.WriteLine("This assembly holds the desktop platform tests; run it through the test runner.");
            return 2;
        }

        Log.WriteToConsole = false;
        using var runner = new HeadlessRunner(persistent);
        DesktopPartners.Install(new DesktopPartnerOptions());
        new SceneObject("bugly").AddComponent<BuglyManager>().init();
        var thread = new Thread(() => throw new InvalidDataException(Message));
        thread.Start();
        thread.Join();
        return 0;
    }
}
