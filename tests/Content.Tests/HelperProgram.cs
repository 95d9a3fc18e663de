using Engine.Content;
using Engine.Headless;
using Engine.Services;

namespace Content.Tests;

/// <summary>
/// The test assembly run as a program: a client that downloads a label and reports its progress,
/// so a test can kill a real process in the middle of a download or an install.
/// </summary>
public static class HelperProgram
{
    public const string DownloadCommand = "download";

    public static int Main(string[] args)
    {
        if (args is not [DownloadCommand, var persistent, var catalog, var publicKey, var builtIn, var label])
        {
            Console.Error.WriteLine("This assembly holds the content tests; run it through the test runner.");
            return 2;
        }

        Log.WriteToConsole = false;
        using var runner = new HeadlessRunner(persistent);
        using var content = new ContentSystem(new ContentSettings { CatalogPublicKey = publicKey, BuiltInPath = builtIn });
        var load = content.LoadCatalog(catalog);
        runner.StepUntilWithWallClock(() => load.IsDone, TimeSpan.FromSeconds(30));
        if (!load.Succeeded)
        {
            Console.WriteLine($"failed {load.Error}");
            return 1;
        }

        var download = content.DownloadDependencies(label);
        Console.WriteLine("started");
        while (!download.IsDone)
        {
            runner.StepUntilWithWallClock(() => download.IsDone, TimeSpan.FromMilliseconds(20));
            Console.WriteLine($"progress {download.DownloadedBytes} {download.TotalBytes}");
        }

        Console.WriteLine(download.Succeeded ? "done" : $"failed {download.Error}");
        return download.Succeeded ? 0 : 1;
    }
}
