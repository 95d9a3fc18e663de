using System.Runtime;

namespace App.Running;

/// <summary>
/// Records which methods a run compiles, in the data folder, and on the next start compiles them ahead on other cores
/// while the main thread boots. Compiling on first use is most of a cold boot frame's cost (the script start's
/// included), so every start after the first shows its frames without it.
/// </summary>
public static class JitProfile
{
    public const string FolderName = "jit-profile";
    public const string FileName = "boot.jitprofile";

    public static void Start(string dataPath)
    {
        var folder = Path.Combine(dataPath, FolderName);
        Directory.CreateDirectory(folder);
        ProfileOptimization.SetProfileRoot(folder);
        ProfileOptimization.StartProfile(FileName);
    }
}
