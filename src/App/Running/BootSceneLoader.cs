using Engine.Content;
using Engine.Scene;

namespace App.Running;

/// <summary>Starts the content system and builds the boot scene from the built-in catalog, running frames while it loads.</summary>
public static class BootSceneLoader
{
    public const string BootSceneKey = "BootScene";

    /// <summary>The boot scene's root, kept across scene loads; null when the driver stopped first. Throws <see cref="ContentException"/> on a failed load.</summary>
    public static SceneObject? Load(ContentSystem content, Func<bool> runFrame)
    {
        if (!Await(content.Initialize(), runFrame))
        {
            return null;
        }

        var boot = content.Instantiate(BootSceneKey);
        if (!Await(boot, runFrame))
        {
            return null;
        }

        SceneObject.KeepAcrossLoads(boot.Result!);
        return boot.Result;
    }

    private static bool Await(ContentOperation operation, Func<bool> runFrame)
    {
        while (!operation.IsDone)
        {
            if (!runFrame())
            {
                return false;
            }
        }

        return operation.Succeeded ? true : throw new ContentException($"{operation.Description} failed: {operation.Error}");
    }
}
