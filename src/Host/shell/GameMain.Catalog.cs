using System.Collections;
using Engine.Rendering;
using Engine.Scene;
using Engine.Services;
using Engine.UI;
using Host.Resources;
using Host.ScriptComponents;

namespace Host.Shell;

/// <summary>The catalog check with the purge of stale cached catalogs, then the UI root and the init panel.</summary>
public sealed partial class GameMain
{
    private const string CatalogPathKey = "CATALOG_PATH";
    private const string PathVersionKey = "PATH_VERSION";
    private const string UiRootKey = "CanvasContainers";
    private const string MainCanvasName = "MainCanvas";
    private const string UiSortingLayer = "UI";

    /// <summary>
    /// Deletes the cached per-catalog metadata a changed content address or version leaves behind:
    /// files of the cache folder ending in ".hash" or ".json" whose path lacks the word "catalog".
    /// </summary>
    public static void PurgeStaleCatalogs(string cacheFolder)
    {
        if (!Directory.Exists(cacheFolder))
        {
            return;
        }

        foreach (var file in Directory.EnumerateFiles(cacheFolder))
        {
            if (!file.Contains("catalog", StringComparison.Ordinal)
                && (file.EndsWith(".hash", StringComparison.Ordinal) || file.EndsWith(".json", StringComparison.Ordinal)))
            {
                File.Delete(file);
            }
        }
    }

    private IEnumerator CheckCatalog(string chosenKey)
    {
        yield return WaitForContent();
        Log.Debug("资源目录初始化完成");
        var content = Content;
        if (UserCenter.instance.webInfo is { } info)
        {
            var storedPath = Preferences.GetString(CatalogPathKey);
            var storedVersion = Preferences.GetString(PathVersionKey);
            var newPath = Preferences.GetInt(PackageKey) != 0 ? info.loadPath2 : info.loadPath;
            // A first start has nothing stored and nothing to purge.
            if (storedPath.Length > 0 && (storedPath != newPath || storedVersion != UserCenter.version))
            {
                PurgeStaleCatalogs(content.Cache.Root);
            }

            Preferences.SetString(CatalogPathKey, newPath);
            Preferences.SetString(PathVersionKey, UserCenter.version ?? string.Empty);

            // The catalogs known so far are dropped only once the new one verified: a catalog that
            // is refused or out of reach must not leave the boot with nothing to show.
            var address = newPath + UserCenter.version + ".json";
            var catalog = content.SwitchCatalog(address);
            yield return catalog;
            var switched = catalog.Succeeded;
            catalog.Release();
            if (!switched)
            {
                Log.Error("资源目录加载失败: " + catalog.Error);
                connectFailArea?.SetActive(true);
                yield break;
            }

            Log.Debug("获取新的资源目录: " + address);
        }

        var size = content.GetDownloadSize(chosenKey);
        yield return size;
        var bytes = size.Succeeded ? size.Result : 0;
        Log.Debug("loadKey大小为:" + bytes);
        size.Release();

        var panelKey = bytes != 0 ? INIT_PANEL_LOAD_KEY : chosenKey;
        ResManager.instance.LoadAssetAsync<SceneObject>(UiRootKey, root => OnUiRoot(root, panelKey), true, AssetLevel.Hold);
        if (bytes != 0 && chosenKey != INIT_PANEL_LOAD_KEY)
        {
            // Fetched now so that the variant is cached for the next start. Nothing is spawned from
            // it, so its Once pool lets the template go at the next recycle check.
            ResManager.instance.LoadAssetAsync<SceneObject>(chosenKey, _ => { }, true, AssetLevel.Once);
        }
    }

    private void OnUiRoot(SceneObject? template, string panelKey)
    {
        if (template is null)
        {
            return;
        }

        Log.Debug("CanvasContainers 加载完成");
        var root = ObjectPool.Spawn(template);
        root.Name = UiRootKey;
        SceneObject.KeepAcrossLoads(root);
        _mainCanvas = root.Transform.Find(MainCanvasName);
        if (_mainCanvas?.SceneObject.GetComponent<Canvas>() is { } canvas)
        {
            canvas.WorldCamera = Camera.Main;
            canvas.SortingLayerName = UiSortingLayer;
        }

        LoadInitPanel(panelKey, _mainCanvas);
    }

    private void LoadInitPanel(string key, Transform? parent) =>
        ResManager.instance.LoadAssetAsync<SceneObject>(key, template =>
        {
            if (template is null)
            {
                return;
            }

            Log.Debug(key + " 加载完成");
            EventDispatcher.GameWorld.DispatchEvent(ControllerCommand.CMD_INIT_COMPLETE);
            var panel = ObjectPool.Spawn(template, parent);
            panel.SetActive(false);
            initPanel = panel.GetComponent<InitPanel>();
            GameNimboProxy.PreLoadEmojiText();
        }, true, AssetLevel.Once);
}
