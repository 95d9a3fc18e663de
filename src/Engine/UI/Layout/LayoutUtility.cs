/*
 * Answers what size an object wants by merging the enabled layout elements on it into one number
 * per property. The width, height and axis-based getters all lead to Property, which does the
 * merging; groups and fitters call the axis-based ones. Sizes are read as last computed, so the
 * input pass for that axis has to have run for the answer to be current.
 */
using Engine.Scene;

namespace Engine.UI;

/// <summary>The sizes layout sees for an object, combined from every layout element on it.</summary>
public static class LayoutUtility
{
    public static float GetMinWidth(RectTransform rect) => Property(rect, static e => e.MinWidth, 0f);

    /// <summary>
    /// Preferred is never reported below minimum, even when different elements supply them: minimum
    /// 50 with preferred 30 gives 50.
    /// </summary>
    public static float GetPreferredWidth(RectTransform rect) =>
        Math.Max(GetMinWidth(rect), Property(rect, static e => e.PreferredWidth, 0f));

    public static float GetFlexibleWidth(RectTransform rect) => Property(rect, static e => e.FlexibleWidth, 0f);

    public static float GetMinHeight(RectTransform rect) => Property(rect, static e => e.MinHeight, 0f);

    public static float GetPreferredHeight(RectTransform rect) =>
        Math.Max(GetMinHeight(rect), Property(rect, static e => e.PreferredHeight, 0f));

    public static float GetFlexibleHeight(RectTransform rect) => Property(rect, static e => e.FlexibleHeight, 0f);

    /// <summary>
    /// Axis 0 selects width; any other value selects height.
    /// </summary>
    public static float GetMinSize(RectTransform rect, int axis) => axis == 0 ? GetMinWidth(rect) : GetMinHeight(rect);

    public static float GetPreferredSize(RectTransform rect, int axis) => axis == 0 ? GetPreferredWidth(rect) : GetPreferredHeight(rect);

    public static float GetFlexibleSize(RectTransform rect, int axis) => axis == 0 ? GetFlexibleWidth(rect) : GetFlexibleHeight(rect);

    /// <summary>Whether a layout element on the object asks layout groups to skip it.</summary>
    public static bool IgnoresLayout(RectTransform rect)
    {
        var components = rect.SceneObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            // One enabled element that asks to be ignored is enough, whatever its priority; a
            // disabled one has no say.
            if (components[i] is LayoutElement { IsActiveAndEnabled: true, IgnoreLayout: true })
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Lays out the layout tree the rect belongs to at once.</summary>
    public static void ForceRebuild(RectTransform rect) => Runtime.Current.UI.ForceLayout(rect);

    /// <summary>The value of the highest-priority element that has one (ties: the largest), else the fallback.</summary>
    private static float Property(RectTransform rect, Func<ILayoutElement, float> read, float fallback)
    {
        var value = fallback;
        var best = int.MinValue;
        var components = rect.SceneObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not ILayoutElement element || !components[i].IsActiveAndEnabled)
            {
                continue;
            }

            var v = read(element);
            // Negative values are skipped before priority is looked at, so an element can override
            // one property and leave the rest: if it answers -1 at priority 1 and a group answers
            // 80 at priority 0, the result is 80.
            if (v < 0)
            {
                continue;
            }

            var priority = element.LayoutPriority;
            // A higher priority replaces the value even when its own is smaller: 20 at priority 1
            // beats 80 at priority 0, whichever component comes first.
            if (priority > best)
            {
                value = v;
                best = priority;
            }
            else if (priority == best && v > value)
            {
                value = v;
            }
        }

        return value;
    }
}
