using System.Runtime;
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

    /// <summary>Starts recording (and playing back the last start's record) and the compiling of the program's own code.</summary>
    public static AheadCompiler Start(string dataPath)
    {
        var folder = Path.Combine(dataPath, FolderName);
        Directory.CreateDirectory(folder);
        ProfileOptimization.SetProfileRoot(folder);
        ProfileOptimization.StartProfile(FileName);
        return AheadCompiler.Start(ProgramTypes, BootNamespaces, AheadCompiler.DefaultWorkers);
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
