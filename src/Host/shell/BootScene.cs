using Engine.Content;
using Engine.Content.Prefabs;
using Engine.Scene;
using Engine.Services;
using Engine.Text;
using Host.Resources;

namespace Host.Shell;

/// <summary>
/// Starts the client: the content system reads the built-in catalog, the built-in UI font becomes
/// the default font, and the boot scene, a prefab of a built-in group, is built from it. The boot
/// scene's components take over from there.
/// </summary>
public static class BootScene
{
    /// <summary>The key of the boot scene prefab in the built-in content.</summary>
    public const string Key = "BootScene";

    /// <summary>
    /// The key of the built-in UI font. It is every text's font unless the text names another, the
    /// SDK dialogs' included, so the whole client has one look before any download.
    /// </summary>
    public const string FontKey = "boot/font";

    /// <summary>
    /// Makes <paramref name="content"/> the host's content system and builds the boot scene; <paramref name="started"/>
    /// gets its root after its first frame, or null when it cannot be built.
    /// </summary>
    public static void Start(ContentSystem content, Action<SceneObject?>? started = null)
    {
        ResManager.Content = content;
        var init = content.IsInitialized ? null : content.Initialize();
        if (init is null)
        {
            LoadFont(content, started);
            return;
        }

        init.Completed += _ => LoadFont(content, started);
    }

    private static void LoadFont(ContentSystem content, Action<SceneObject?>? started)
    {
        if (!content.Locators.Any(l => l.ByKey(FontKey).Count > 0))
        {
            Log.Warning($"The built-in content has no font '{FontKey}'; texts that name no font stay blank.");
            Build(content, started);
            return;
        }

        var font = content.LoadAsset<Font>(FontKey);
        font.Completed += _ =>
        {
            // Held for the whole run: the default font must outlive every text.
            if (font.Succeeded)
            {
                Font.Default = font.Result;
            }

            Build(content, started);
        };
    }

    private static void Build(ContentSystem content, Action<SceneObject?>? started)
    {
        // Held for the whole run, as the scene is. The scene is built at the end of a frame, so that its first
        // layout and drawing fall in the next one: the first frame of a start pays for one or the other, not both.
        // It is handed over once that frame has shown it.
        var loop = Engine.Runtime.Current.Loop;
        var prefab = content.LoadAsset<Prefab>(Key);
        prefab.Completed += loaded => loop.CallAtEndOfFrame(() =>
        {
            var root = Instantiate(loaded);
            if (root is null)
            {
                started?.Invoke(null);
            }
            else
            {
                loop.CallAtEndOfFrame(() => started?.Invoke(root));
            }
        });
    }

    private static SceneObject? Instantiate(ContentOperation<Prefab> loaded)
    {
        if (!loaded.Succeeded)
        {
            Log.Error($"The boot scene could not be built: {loaded.Error}");
            return null;
        }

        try
        {
            return loaded.Result!.Instantiate();
        }
        catch (InvalidDataException e)
        {
            Log.Error($"The boot scene could not be built: {e.Message}");
            return null;
        }
    }
}
