using System.Collections;
using Engine.Loop;
using Engine.Scene;
using Engine.Tween;
using Engine.UI;
using Host.Resources;
using Host.ScriptComponents;

namespace Host.UI;

/// <summary>
/// Shows the vertical scroll bar of the scroll view on its object while the content is dragged or
/// wheeled, or the bar itself dragged, and fades it back to its resting alpha a while after.
/// </summary>
public sealed class AutoFadeScrollBar : Component
{
    public ScrollView? sr;
    public CanvasGroup? canvasGroup;

    /// <summary>Seconds of game time the bar stays after a drag.</summary>
    public float waitTime = 1f;

    public float fadeTime = 1f;

    /// <summary>The bar's alpha at rest.</summary>
    public float defaultAlpha;

    private Routine? _fade;
    private Action<BaseEventData>? _onWheel;

    public void BeginDrag(BaseEventData eventData)
    {
        StopRoutine(_fade);
        _fade = null;
        if (canvasGroup is { } group)
        {
            Tweens.Kill(group);
            group.Alpha = 1f;
        }
    }

    public void EndDrag(BaseEventData eventData)
    {
        StopRoutine(_fade);
        _fade = StartRoutine(FadeOut());
    }

    protected override void OnStart()
    {
        sr = GetComponent<ScrollView>();
        if (sr?.VerticalScrollbar is not { } bar)
        {
            return;
        }

        canvasGroup = bar.GetComponent<CanvasGroup>() ?? bar.SceneObject.AddComponent<CanvasGroup>();
        canvasGroup.Alpha = defaultAlpha;
        ObjectPool.AddTriggersListener(SceneObject, gEventTriggerType.BeginDrag, BeginDrag);
        ObjectPool.AddTriggersListener(SceneObject, gEventTriggerType.EndDrag, EndDrag);

        // A desktop player scrolls by the wheel and by the bar as much as by dragging.
        _onWheel = e =>
        {
            BeginDrag(e);
            EndDrag(e);
        };
        ObjectPool.AddTriggersListener(SceneObject, gEventTriggerType.Scroll, _onWheel);
        ObjectPool.AddTriggersListener(bar.SceneObject, gEventTriggerType.BeginDrag, BeginDrag);
        ObjectPool.AddTriggersListener(bar.SceneObject, gEventTriggerType.EndDrag, EndDrag);
    }

    private IEnumerator FadeOut()
    {
        yield return new WaitForSeconds(waitTime);
        if (canvasGroup is { } group)
        {
            var tween = Tweens.To(() => group.Alpha, a => group.Alpha = a, defaultAlpha, fadeTime);
            tween.Target = group;
        }

        _fade = null;
    }
}
