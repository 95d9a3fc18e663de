/*
 * Drives a ScrollView with a simulated mouse and checks where its content ends up after each
 * frame. The constructor builds one 200-pixel view over 1000-pixel content, and every test starts
 * from that state, scrolled to the top. Content height above the view's top is the main measure: 0
 * is the top and 1000 - 200 = 800 is the bottom. Tests change settings first, then send input
 * through UIScene, which steps the frames that let the view react.
 */
using System.Numerics;
using Engine.Scene;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class ScrollViewTests : IDisposable
{
    private readonly UIScene _ui = new();
    private readonly ScrollView _view;
    private readonly RectTransform _content;

    public ScrollViewTests()
    {
        // A 200x200 view at (100, 100) over content 1000 tall, its top at the view's top.
        var view = _ui.Add<Image>("view", 100, 100, 200, 200);
        view.SceneObject.AddComponent<RectMask>();
        _view = view.SceneObject.AddComponent<ScrollView>();
        _content = _ui.Rect("content", 0, 0, 200, 1000, view.Transform);
        // Anchors and pivot at the top left make AnchoredPosition.Y the distance scrolled. Rect
        // placed the content by its bottom-left corner, so the position has to be set again once
        // these have changed.
        _content.AnchorMin = new Vector2(0, 1);
        _content.AnchorMax = new Vector2(0, 1);
        _content.Pivot = new Vector2(0, 1);
        _content.AnchoredPosition = Vector2.Zero;
        _view.Content = _content;
        // With horizontal scrolling off, a drag that also moves sideways must leave X at 0.
        _view.Horizontal = false;
        _ui.Frame();
    }

    public void Dispose() => _ui.Dispose();

    [Fact]
    public void ReleasedContentCoastsAndSlowsByTheDecelerationRatePerSecond()
    {
        // 20 pixels a frame for ten frames: 1200 per second, smoothed while dragging.
        _ui.Drag(new Vector2(200, 110), new Vector2(220, 310), steps: 10);
        // Smoothing makes the velocity lag behind the pointer, so it may end below the true 1200
        // but not above it.
        var v0 = _view.Velocity.Y;
        var y0 = _content.AnchoredPosition.Y;
        Assert.InRange(v0, 900, 1200);
        Assert.Equal(0f, _content.AnchoredPosition.X);

        // Sixty frames make one second, so the velocity should have been multiplied by the
        // deceleration rate exactly once.
        _ui.Frame(60);
        Assert.Equal(v0 * _view.DecelerationRate, _view.Velocity.Y, v0 * 0.01f);
        Assert.True(_content.AnchoredPosition.Y > y0 + v0 * 0.3f);

        // The content is still coasting here, so an unchanged position over the next five frames
        // shows that the stop took effect.
        _view.StopMovement();
        var stopped = _content.AnchoredPosition.Y;
        _ui.Frame(5);
        Assert.Equal(stopped, _content.AnchoredPosition.Y);
    }

    [Fact]
    public void WithoutInertiaContentStopsWhereReleased()
    {
        _view.Inertia = false;
        _ui.Drag(new Vector2(200, 150), new Vector2(200, 250), steps: 5);
        var y = _content.AnchoredPosition.Y;
        // The pointer moved 250 - 150 = 100 pixels and the content follows it one to one inside
        // its range.
        Assert.Equal(100f, y, 0.01f);
        _ui.Frame(10);
        Assert.Equal(y, _content.AnchoredPosition.Y);
    }

    [Fact]
    public void ElasticContentStretchesPastTheEdgeWithResistanceAndSpringsBack()
    {
        // The button stays down so that the stretch can be read before the spring starts pulling
        // the content back.
        _ui.Drag(new Vector2(200, 250), new Vector2(200, 150), steps: 5, release: false);

        // Pulled 100 past the top of a 200 view: (1 - 1 / (100 * 0.55 / 200 + 1)) * 200 = 43.1.
        Assert.Equal(-43.14f, _content.AnchoredPosition.Y, 0.05f);

        _ui.Release(200, 150);
        // One second is enough for the spring to settle: the position may be half a pixel off, but
        // the velocity must be exactly zero.
        _ui.Frame(60);
        Assert.Equal(0f, _content.AnchoredPosition.Y, 0.5f);
        Assert.Equal(Vector2.Zero, _view.Velocity);
    }

    [Fact]
    public void ClampedContentStopsAtTheEdge()
    {
        _view.MovementType = MovementType.Clamped;
        _ui.Drag(new Vector2(200, 250), new Vector2(200, 150), steps: 5, release: false);
        Assert.Equal(0f, _content.AnchoredPosition.Y);

        _ui.Release(200, 150);
        // The velocity is set after the release, so the content coasts at 5000 pixels per second
        // towards an end only 800 away. It must halt there and not overshoot.
        _view.Velocity = new Vector2(0, 5000);
        _ui.Frame(120);
        Assert.Equal(800f, _content.AnchoredPosition.Y, 0.01f);
        Assert.Equal(0f, _view.VerticalNormalizedPosition, 4);
    }

    [Fact]
    public void NormalisedPositionsMoveTheContentAndReportThroughEventsAndScrollbars()
    {
        var bar = _ui.Add<Image>("bar", 300, 100, 20, 200).SceneObject.AddComponent<Scrollbar>();
        bar.Direction = SliderDirection.BottomToTop;
        bar.HandleRect = _ui.Rect("handle", 0, 0, 20, 20, bar.Transform);
        _view.VerticalScrollbar = bar;
        var reported = new List<Vector2>();
        _view.OnValueChanged.AddListener(reported.Add);
        // Normalised positions run from 1 at the top to 0 at the bottom.
        Assert.Equal(1f, _view.VerticalNormalizedPosition);

        _view.VerticalNormalizedPosition = 0.25f;
        _ui.Frame();
        // A position of 0.25 leaves a quarter of the range below: (1 - 0.25) * 800 = 600.
        Assert.Equal(600f, _content.AnchoredPosition.Y, 0.01f);
        Assert.Equal(0.25f, reported[^1].Y, 4);
        Assert.Equal(0.25f, bar.Value, 4);
        // The handle covers the visible share of the content, 200 / 1000 = 0.2.
        Assert.Equal(0.2f, bar.Size, 4);

        // Dragging the scrollbar moves the content the other way round.
        bar.Value = 0.5f;
        _ui.Frame();
        Assert.Equal(400f, _content.AnchoredPosition.Y, 0.01f);
    }

    [Fact]
    public void TheWheelScrollsByItsSensitivity()
    {
        _view.ScrollSensitivity = 30;
        // The pointer has to be over the view for the wheel to reach it. Two notches down at 30
        // each then move the content up by 60.
        _ui.MoveTo(200, 200);
        _ui.Input.Scroll(new Vector2(0, -2));
        _ui.Frame();
        Assert.Equal(60f, _content.AnchoredPosition.Y, 0.01f);
    }

    [Fact]
    public void AButtonInsideStillClicksButADragOverItScrollsInstead()
    {
        // Once its anchors are at the content's top left, y = -100 puts the button over the top
        // 100 pixels of the content, which is 200 to 300 on screen.
        var button = _ui.Add<Image>("button", 0, -100, 200, 100, _content).SceneObject.AddComponent<Button>();
        ((RectTransform)button.Transform).AnchorMin = new Vector2(0, 1);
        ((RectTransform)button.Transform).AnchorMax = new Vector2(0, 1);
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        _ui.Frame();

        _ui.Click(200, 250);
        Assert.Equal(1, clicks);

        // The button travels with the content, so the pointer is still over it on release. The
        // click count must stay at 1 because the drag took over the press, not because the pointer
        // left.
        _ui.Drag(new Vector2(200, 250), new Vector2(200, 290), steps: 4);
        Assert.Equal(1, clicks);
        Assert.True(_content.AnchoredPosition.Y > 30);
        Assert.False(button.IsPointerDown);
    }
}
