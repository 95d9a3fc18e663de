using Engine.Scene;
using Engine.Services;
using Host.Resources;

namespace Host.Shell;

/// <summary>
/// The development run's content reload, once a rebuild has finished: the catalog is loaded again and switched to
/// only when it verifies, the cached sprites and pooled templates of what changed are let go, the facade reopens the
/// open screens from the new content (its optional <c>OnContentReloaded</c>). What was loaded of the old content is
/// let go as the objects made from it go, and the replaced assets and their bundles are then freed.
/// </summary>
public sealed class ContentReloader : Component
{
    private readonly List<RetiredContent> _retired = [];

    /// <summary>Raised on the main thread after each reload: the keys that changed, or null when the catalog was refused.</summary>
    public event Action<IReadOnlySet<string>?>? Reloaded;

    /// <summary>Raised when the replaced assets were freed, with how many.</summary>
    public event Action<int>? Unloaded;

    /// <summary>Switches to the rebuilt catalog and renews what the changes touch.</summary>
    public void Reload()
    {
        if (ResManager.Content is not { } content)
        {
            Log.Warning("The content was rebuilt before the content system started; the next start uses it.");
            return;
        }

        var reload = content.ReloadCatalog();
        reload.Completed += done =>
        {
            var changed = done.Succeeded ? reload.Result : null;
            done.Release();
            if (changed is null)
            {
                Log.Error($"The rebuilt content was not taken up: {done.Error}; the game goes on with the content it has.");
            }
            else if (changed.Count > 0)
            {
                Apply(changed);
            }
            else
            {
                Log.Debug("The rebuild changed no key of the catalog.");
            }

            Reloaded?.Invoke(changed);
        };
    }

    protected override void OnUpdate()
    {
        if (_retired.Count == 0)
        {
            return;
        }

        var released = 0;
        for (var i = _retired.Count - 1; i >= 0; i--)
        {
            if (!_retired[i].InUse)
            {
                _retired[i].Release();
                _retired.RemoveAt(i);
                released++;
            }
        }

        if (released > 0 && ResManager.Content is { } content)
        {
            var freed = content.UnloadReplacedAssets();
            Log.Debug($"Freed {freed} assets of the content the rebuild replaced.");
            Unloaded?.Invoke(freed);
        }
    }

    private void Apply(IReadOnlySet<string> changed)
    {
        Log.Debug($"The rebuilt content changes {changed.Count} keys: {string.Join(", ", changed.Order(StringComparer.Ordinal).Take(8))}{(changed.Count > 8 ? ", ..." : string.Empty)}");

        // Let go a frame later at the earliest: the screens reopen and destroy what was made of the old content first.
        _retired.AddRange(ResManager.instance.DropCached(changed));
        LuaManager.Instance.OnContentReloaded();
    }
}
