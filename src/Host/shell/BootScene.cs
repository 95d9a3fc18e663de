using Engine.Content;
using Engine.Scene;
using Engine.Services;
using Host.Resources;

namespace Host.Shell;

/// <summary>
/// Starts the client: the content system reads the built-in catalog and the boot scene, a
/// prefab of a built-in group, is built from it. The boot scene's components take over from there.
/// </summary>
public static class BootScene
{
    /// <summary>The key of the boot scene prefab in the built-in content.</summary>
    public const string Key = "BootScene";

    /// <summary>Makes <paramref name="content"/> the host's content system and builds the boot scene; <paramref name="started"/> gets its root, or null when it cannot be built.</summary>
    public static void Start(ContentSystem content, Action<SceneObject?>? started = null)
    {
        ResManager.Content = content;
        var init = content.IsInitialized ? null : content.Initialize();
        if (init is null)
        {
            Build(content, started);
            return;
        }

        init.Completed += _ => Build(content, started);
    }

    private static void Build(ContentSystem content, Action<SceneObject?>? started)
    {
        var build = content.Instantiate(Key);
        build.Completed += done =>
        {
            if (!done.Succeeded)
            {
                Log.Error($"The boot scene could not be built: {done.Error}");
            }

            started?.Invoke(build.Result);
        };
    }
}
