using System.Runtime;
using Engine.Json;
using Engine.Services;

namespace App.Running;

/// <summary>
/// Compiling on first use is most of what a cold boot frame costs, so the boot's methods are compiled ahead on other
/// cores while the main thread prepares and loads content. The program's own code is compiled from the start
/// (<see cref="AheadCompiler"/>, a first start included); the runtime also records which methods a run compiles, in
/// the data folder, and on the next start compiles those ahead too, which covers what reflection cannot list (the
/// framework's generic code over the program's types, lambdas of compiled expressions).
/// </summary>
public static class JitProfile
{
    public const string FolderName = "jit-profile";
    public const string FileName = "boot.jitprofile";

    // In the order the boot needs them: the boot scene's first frames (its UI, texts and drawing), the SDK answers and
    // the configuration, the content, then the scripts' start and the bindings they call. Features a boot does not
    // touch (physics, particles, skeletons, ...) come after all of these.
    private static readonly string[] BootNamespaces =
    [
        "Engine.Loop", "Engine.Scene", "Engine.Maths", "Engine.Input", "Engine.UI", "Engine.Text", "StbTrueTypeSharp",
        "Hebron.Runtime", "Engine.Rendering", "Engine.Desktop", "Engine.Animation", "Engine.Services", "Host.Shell", "Host.Timing",
        "Host.Sdk", "Engine.Json", "Engine.Web", "Engine.Content", "Host.Resources", "Host.Scene", "Host.UI",
        "Host.Audio", "Engine.Audio", "Lua.Binding", "Lua.Registration", "Lua.Interop", "Lua.Generated", "Lua", "Host",
    ];

    // The longest the boot scene waits for the ahead compiler: its first frames then find their methods compiled,
    // at the cost of a later first picture, and never by more than this.
    private static readonly TimeSpan BootWaitLimit = TimeSpan.FromSeconds(1);

    /// <summary>
    /// Waits until the program's own code is compiled, or for a second at most (a compiler whose listing failed
    /// does not hold the boot); the time waited.
    /// </summary>
    public static TimeSpan AwaitCompiledBoot(AheadCompiler compiler)
    {
        var waited = System.Diagnostics.Stopwatch.StartNew();
        try
        {
            compiler.Completion.Wait(BootWaitLimit);
        }
        catch (AggregateException)
        {
        }

        return waited.Elapsed;
    }

    /// <summary>Starts recording (and playing back the last start's record) and the compiling of the program's own code.</summary>
    public static AheadCompiler Start(string dataPath)
    {
        var folder = Path.Combine(dataPath, FolderName);
        Directory.CreateDirectory(folder);
        ProfileOptimization.SetProfileRoot(folder);
        ProfileOptimization.StartProfile(FileName);
        Task.Run(PrepareBootServices);
        return AheadCompiler.Start(ProgramTypes, BootNamespaces, AheadCompiler.DefaultWorkers);
    }

    // What the boot's first requests pay for besides compiling the program's methods: the serializer's emitted member
    // accessors for the configuration record, and the framework's parsing of a loopback address.
    private static void PrepareBootServices()
    {
        _ = new Uri("http://127.0.0.1:1/").Host;
        JsonRecords.Prepare(typeof(Host.Shell.WebInfo));
    }

    private static IEnumerable<Type> ProgramTypes() => AheadCompiler.TypesOf(
    [
        typeof(Engine.Runtime).Assembly,
        typeof(StbTrueTypeSharp.StbTrueType).Assembly,
        typeof(Host.Shell.BootScene).Assembly,
        typeof(Lua.LuaServer).Assembly,
        typeof(Engine.Desktop.DesktopPlatform).Assembly,
    ]);
}
