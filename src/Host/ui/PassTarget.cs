using Engine.Scene;
using Engine.UI;

namespace Host.UI;

/// <summary>The first UI element under a pointer that carries a tag, looked for beneath an overlay that passes events on.</summary>
internal static class PassTarget
{
    [ThreadStatic]
    private static List<RaycastResult>? _hits;

    /// <summary>The first hit (topmost first) tagged <paramref name="tag"/> that is not <paramref name="self"/> and, with a limit, lies under it.</summary>
    public static SceneObject? Find(PointerEventData data, string tag, SceneObject self, Transform? under = null)
    {
        var hits = _hits ??= [];
        (data.EventSystem ?? EventSystem.Current)?.RaycastAll(data.Position, hits);
        try
        {
            foreach (var hit in hits)
            {
                var obj = hit.SceneObject;
                if (obj is not null && obj != self && obj.Tag == tag && (under is null || obj.Transform.IsChildOf(under)))
                {
                    return obj;
                }
            }

            return null;
        }
        finally
        {
            hits.Clear();
        }
    }
}
