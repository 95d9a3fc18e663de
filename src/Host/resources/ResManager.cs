using Engine.Animation;
using Engine.Scene;

namespace Host.Resources;

/// <summary>
/// The host's single entry for loading content, with the sprite and script caches; it also
/// carries the small web helpers. It lives on a scene object of the boot scene.
/// </summary>
public sealed partial class ResManager : Component
{
    private static ResManager? _instance;

    public Dictionary<string, byte[]> luaCache = new(StringComparer.Ordinal);
    public string specialWar = string.Empty;
    public Dictionary<string, AnimationClip> skillAnimations = new(StringComparer.Ordinal);

    private bool _onScene;

    /// <summary>The instance of the boot scene; a bare one without a scene object if read before it exists.</summary>
    public static ResManager instance => EngineObject.IsAlive(_instance) ? _instance : _instance = new ResManager();

    protected override void OnCreate()
    {
        // A bare stand-in made by a read before the boot scene existed gives way to this one.
        _onScene = true;
        if (!EngineObject.IsAlive(_instance) || !_instance._onScene)
        {
            _instance = this;
        }

        ObjectPool.objPoolTransform = Transform;
        SceneObject.KeepAcrossLoads(SceneObject);
    }
}
