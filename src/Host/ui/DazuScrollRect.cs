using System.Numerics;
using Engine.Loop;
using Engine.Scene;
using Engine.UI;

namespace Host.UI;

/// <summary>
/// A scroll view whose content coasts for at most <see cref="inertiaMaxTime"/> seconds after a
/// drag, and only while it still moves by about a twentieth of a unit a frame; then it freezes
/// and the stop callback armed by the drag's end runs once. The next drag thaws it.
/// </summary>
public class DazuScrollRect : ScrollView
{
    /// <summary>Seconds of unscaled time the content may keep moving after a drag.</summary>
    public float inertiaMaxTime = 0.5f;

    /// <summary>Runs once each time coasting after a drag stops, with this scroll view's object.</summary>
    [NonSerialized]
    public Action<SceneObject>? stopScrollCallback;

    private float _scrolledTime;
    private Action<SceneObject>? _stopScrollCallback;
    private Vector2 _lastPostion;

    public override void OnEndDrag(PointerEventData data)
    {
        base.OnEndDrag(data);
        Arm();
    }

    public override void OnDrag(PointerEventData data)
    {
        base.OnDrag(data);
        _scrolledTime = 0;
        _lastPostion = Vector2.Zero;
    }

    /// <summary>The wheel takes over from coasting and counts as a drag that ends at once, so it also moves a frozen list.</summary>
    public override void OnScroll(PointerEventData data)
    {
        StopMovement();
        Arm();
        base.OnScroll(data);
    }

    protected override void SetContentAnchoredPosition(Vector2 position)
    {
        if (_scrolledTime < inertiaMaxTime && Tenths(position) != Tenths(_lastPostion))
        {
            base.SetContentAnchoredPosition(position);
            _scrolledTime += Time.UnscaledDeltaTime;
            _lastPostion = position;
            return;
        }

        if (_stopScrollCallback is { } callback)
        {
            _stopScrollCallback = null;
            callback(SceneObject);
        }

        _scrolledTime = inertiaMaxTime;
    }

    private void Arm()
    {
        _scrolledTime = 0;
        _stopScrollCallback = stopScrollCallback;
        _lastPostion = Vector2.Zero;
    }

    /// <summary>The position as it reads to one decimal place, without making its text.</summary>
    private static (double X, double Y) Tenths(Vector2 p) =>
        (Math.Round(p.X, 1, MidpointRounding.AwayFromZero), Math.Round(p.Y, 1, MidpointRounding.AwayFromZero));
}
