/*
 * Lets the base slider handle each pointer event first, then posts the matching notification with
 * nickName.
 */
using Engine.UI;
using Host.Sdk;

namespace Host.UI;

/// <summary>A slider that tells the scripts, by its nick name, when it is pressed, released and dragged.</summary>
public sealed class MySlider : Slider, IDragHandler
{
    public const string PointDown = "ON_SLIDER_POINT_DOWN";
    public const string PointUp = "ON_SLIDER_POINT_UP";
    public const string DragNotice = "ON_SLIDER_DRAG";

    public string nickName = string.Empty;

    public override void OnPointerDown(PointerEventData data)
    {
        base.OnPointerDown(data);
        ScriptNotifications.PostWhileScriptsRun(PointDown, nickName);
    }

    public override void OnPointerUp(PointerEventData data)
    {
        base.OnPointerUp(data);
        ScriptNotifications.PostWhileScriptsRun(PointUp, nickName);
    }

    /// <summary>
    /// Hides the base method instead of overriding it; listing IDragHandler again on this class
    /// makes interface calls land here, while calls through a Slider reference still reach the
    /// base.
    /// </summary>
    public new void OnDrag(PointerEventData data)
    {
        base.OnDrag(data);
        ScriptNotifications.PostWhileScriptsRun(DragNotice, nickName);
    }
}
