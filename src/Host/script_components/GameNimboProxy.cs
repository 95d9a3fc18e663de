using System.Numerics;
using Engine.Content.Assets;
using Engine.Rendering;
using Engine.Scene;
using Host.Resources;
using Host.UI;
using Lua;

namespace Host.ScriptComponents;

/// <summary>
/// The host services the scripts reach in one call each: loading and pooled instantiation here,
/// the other families in the partial files beside this one.
/// </summary>
public static partial class GameNimboProxy
{
    /// <summary>A panel handed to the opener's continuation.</summary>
    public delegate void CallBack(SceneObject obj);

    public static Dictionary<string, SceneObject> panelsDic = new(StringComparer.Ordinal);

    /// <summary>The emoji index text, once <see cref="PreLoadEmojiText"/> has loaded it.</summary>
    public static TextAsset? emojiTxt;

    public static void PreLoadEmojiText() => ResManager.instance.LoadAssetAsync<TextAsset>("emoji", text =>
    {
        emojiTxt = text;
        EmojiText.IndexArrived();
    });

    /// <summary>Only brings the panel's template into the pool; the callback and recycle time are not used.</summary>
    public static void OpenPanelAsync(string key, CallBack? callBack, float autoRecycleTime) =>
        ResManager.instance.LoadAssetAsync<SceneObject>(key, static _ => { }, true, AssetLevel.Wait);

    public static void LoadGameObject(string key, Action<SceneObject?> onLoadComplete, bool inPool, AssetLevel al) =>
        ResManager.instance.LoadAssetAsync(key, onLoadComplete, inPool, al);

    public static void LoadSprite(string key, Action<Sprite?> onLoadComplete) => ResManager.instance.LoadAssetAsync(key, onLoadComplete);

    public static void LoadText(string key, Action<TextAsset?> onLoadComplete) => ResManager.instance.LoadAssetAsync(key, onLoadComplete);

    /// <summary>Calls the script function with the text; a failed load is reported by the resource manager and calls nothing.</summary>
    public static void LoadString(string key, LuaFunction fun) =>
        ResManager.instance.LoadAssetAsync<TextAsset>(key, text =>
        {
            if (text is not null)
            {
                fun.Call(text.Text);
            }
        });

    public static SceneObject Spawn(SceneObject go) => ObjectPool.Spawn(go);

    public static SceneObject CreateContentItem(SceneObject go, Transform? parent) => ObjectPool.Spawn(go, parent);

    public static SceneObject CreateContentItem(SceneObject go, Transform? parent, Vector3 pos) => ObjectPool.Spawn(go, parent, pos);

    public static void ClosePanel(string key, bool destroy)
    {
        if (panelsDic.TryGetValue(key, out var panel))
        {
            ObjectPool.Recycle(panel);
        }
    }
}
