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
    /// What the boot may allocate, on every thread, before its first screen without a garbage collection: a boot with an
    /// empty content cache allocates 20 to 32 MB, and a collection there pauses a frame for 8 to 28 ms.
    /// </summary>
    public const long AllocationBudget = 64L * 1024 * 1024;

    // The first screen's own first frames are busy too; the collection put off by the boot comes once they are past.
    private const int SettleFrames = 30;

    private static MyEventHandlerX? _firstScreen;

    /// <summary>
    /// Makes <paramref name="content"/> the host's content system and builds the boot scene; <paramref name="started"/>
    /// gets its root after its first frame, or null when it cannot be built.
    /// </summary>
    public static void Start(ContentSystem content, Action<SceneObject?>? started = null)
    {
        HoldCollectionsUntilFirstScreen();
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
                ReleaseCollections();
                started?.Invoke(null);
            }
            else
            {
                loop.CallAtEndOfFrame(() => started?.Invoke(root));
            }
        });
    }

    // The region's own collection happens here, before the boot's first frame. The scripts close the init panel on
    // the first screen; the region ends at the end of a quiet frame after it, so the collection it put off falls in
    // the next frame, which has little else to do.
    private static void HoldCollectionsUntilFirstScreen()
    {
        ReleaseCollections();
        NoCollectionRegion.Begin(AllocationBudget);
        _firstScreen = _ =>
        {
            StopWaitingForFirstScreen();
            ReleaseAfter(Engine.Runtime.Current.Loop, SettleFrames);
            return null;
        };
        EventDispatcher.GameWorld.AddEventListener(ControllerCommand.CLOSE_INIT_PANEL, _firstScreen);
    }

    private static void ReleaseAfter(Engine.Loop.FrameLoop loop, int frames) =>
        loop.CallAtEndOfFrame(() =>
        {
            if (frames <= 1)
            {
                NoCollectionRegion.End();
            }
            else
            {
                ReleaseAfter(loop, frames - 1);
            }
        });

    private static void ReleaseCollections()
    {
        StopWaitingForFirstScreen();
        NoCollectionRegion.End();
    }

    private static void StopWaitingForFirstScreen()
    {
        if (_firstScreen is not null)
        {
            EventDispatcher.GameWorld.RemoveEventListener(ControllerCommand.CLOSE_INIT_PANEL, _firstScreen);
            _firstScreen = null;
        }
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
