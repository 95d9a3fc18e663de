/*
 * Checks how CardItem poses a card from its cell's position in a scrolling list, in two layouts:
 * an arc that turns and raises cards, and a fold that slides them onto a stack at either edge. The
 * constructor builds an inactive list with one cell, one card and the stack anchors. Each test
 * calls Start once to choose the layout and activate the list, then Place to move the cell and run
 * a frame, and reads the pose back from the card and the cell's Canvas.
 */
using System.Numerics;
using Engine.Headless;
using Engine.Scene;
using Engine.UI;
using Host.UI;

namespace Host.Tests.UI;

public sealed class CardItemTests : IDisposable
{
    private const float CellWidth = 200;

    /// <summary>
    /// Field initialisers run before the constructor body, so the runner exists before the first
    /// scene object is made.
    /// </summary>
    private readonly HeadlessRunner _run = new();
    private readonly RectTransform _content;
    private readonly RectTransform _cell;
    private readonly RectTransform _card;
    private readonly CardItem _item;
    private readonly Transform[] _left;
    private readonly Transform[] _right;

    public CardItemTests()
    {
        var root = new SceneObject("Canvas", rectTransform: true).AddComponent<Canvas>();
        var list = Rect("list", root.RectTransform, new Vector2(1000, 300));
        // The list stays inactive while it is put together, so its components first wake in Start,
        // with their settings and anchors complete.
        list.SceneObject.SetActive(false);
        list.SceneObject.AddComponent<ScrollView>();
        var controller = list.SceneObject.AddComponent<ScrollableAreaController>();
        controller.autoInit = false;
        controller.cellWidth = CellWidth;
        // The offset takes part in the fold: its distance k is the key minus 50.
        controller.cellOffset = new Vector2(50, 0);
        _content = Rect("content", list, new Vector2(2000, 300));
        _cell = Rect("cell", _content, new Vector2(CellWidth, 300));
        var canvas = _cell.SceneObject.AddComponent<Canvas>();
        // The cell needs a sorting order of its own, since the fold puts cards above or below each
        // other through it.
        canvas.OverrideSorting = true;
        _card = Rect("card", _cell, new Vector2(CellWidth, 300));
        _item = _cell.SceneObject.AddComponent<CardItem>();
        _item.cardItem = _card.SceneObject;
        // A card travels from the first anchor to the last: on the left from x 0 to 40, on the
        // right from 1000 down to 960.
        _left = [Anchor(new Vector3(0, 0, 0)), Anchor(new Vector3(20, 0, 0)), Anchor(new Vector3(40, 0, 0))];
        _right = [Anchor(new Vector3(1000, 0, 0)), Anchor(new Vector3(980, 0, 0)), Anchor(new Vector3(960, 0, 0))];
        _item.leftPosList = _left;
        _item.rightPosList = _right;
    }

    public void Dispose() => _run.Dispose();

    /// <summary>
    /// At 300 from the centre on a radius of 600 the angle is asin(300 / 600) = 30 degrees, and the
    /// rise is 600 - sqrt(600² - 300²) = 80.38.
    /// </summary>
    [Theory]
    [InlineData(442.5f, 0f, 0f)] // at the arc's lowest point: upright, not raised
    [InlineData(142.5f, -30f, 80.38f)] // 300 left of it on a radius of 600
    [InlineData(742.5f, 30f, 80.38f)]
    public void ArcTurnsAndRaisesTheCardByItsDistanceFromTheCentre(float key, float degrees, float raised)
    {
        Start(CardSortType.Rot);
        Place(key);
        Assert.Equal(degrees, Signed(_card.LocalEulerAngles.Z), 0.01f);
        Assert.Equal(raised, _card.AnchoredPosition.Y, 0.05f);
        Assert.Equal(key, _item.GetAniCurveKey());
    }

    [Fact]
    public void OffTheArcTheCardKeepsItsLastPose()
    {
        Start(CardSortType.Rot);
        Place(142.5f);
        // 601 is just beyond the radius of 600, where the arc has no height to give, so the pose
        // from the call before must stay.
        Place(442.5f + 601f);
        Assert.Equal(-30f, Signed(_card.LocalEulerAngles.Z), 0.01f);
        Assert.Equal(80.38f, _card.AnchoredPosition.Y, 0.05f);
    }

    /// <summary>
    /// The share is the distance past the edge over 400, at most 1: 100 / 400 = 0.25, while 450 /
    /// 400 is held to 1. The scale is 1 - 0.2 * share. The order is not held at the stack and sinks
    /// on to -5.
    /// </summary>
    [Theory]
    [InlineData(-100f, 0.25f, 0.95f, -1)] // a quarter of the way to the stack
    [InlineData(-300f, 0.75f, 0.85f, -3)]
    [InlineData(-450f, 1f, 0.8f, -5)] // on the stack
    public void FoldSlidesTheCardOntoTheLeftStackShrinkingAndSortingBelow(float k, float share, float scale, int order)
    {
        Start(CardSortType.Flod);
        var small = 0;
        var whole = 0;
        // The two counters tell the callbacks apart: a card entering the fold must call the first
        // one once and the second not at all.
        _item.SetIsInSamllAction(() => small++, () => whole++);
        Place(k + 50f); // the key is k plus the cell offset
        Assert.Equal(Vector3.Lerp(_left[0].Position, _left[2].Position, share).X, _card.Position.X, 0.01f);
        Assert.Equal(scale, _card.LocalScale.X, 0.001f);
        Assert.Equal(order, _cell.SceneObject.GetComponent<Canvas>()!.SortingOrder);
        Assert.Equal(new Vector2(0, 0.03f), _card.Pivot);
        Assert.Equal((1, 0), (small, whole));
    }

    [Fact]
    public void FoldOnTheRightAndShownWhole()
    {
        Start(CardSortType.Flod);
        var canvas = _cell.SceneObject.GetComponent<Canvas>()!;

        // k' = key + offset + cell width - view width: 100 past the right edge is a quarter of the way.
        Place(1000f - 50f - CellWidth + 100f);
        // Here the key is 850, so k' = 850 + 50 + 200 - 1000 = 100 and the card stands at x 990, a
        // quarter of the way from 1000 to 960.
        Assert.Equal(Vector3.Lerp(_right[0].Position, _right[2].Position, 0.25f).X, _card.Position.X, 0.01f);
        Assert.Equal((new Vector2(1, 0.03f), -1), (_card.Pivot, canvas.SortingOrder));

        // Key 400 lies past neither edge: k is 450 and k' is -350, so the card is shown whole and
        // the fold's pivot, scale and order must be undone.
        Place(400f);
        Assert.Equal((new Vector2(0.5f, 0.5f), Vector3.One, 1), (_card.Pivot, _card.LocalScale, canvas.SortingOrder));
        Assert.Equal((Vector2.Zero, Vector2.Zero), (_card.OffsetMin, _card.OffsetMax));

        // While dragged a shown card keeps the scale and order the drag gave it.
        _item.isInDrag = true;
        _card.LocalScale = new Vector3(1.2f, 1.2f, 1.2f);
        canvas.SortingOrder = 9;
        Place(410f);
        Assert.Equal((1.2f, 9), (_card.LocalScale.X, canvas.SortingOrder));
    }

    /// <summary>
    /// Sets the layout before the list is activated, then runs one frame so that the components
    /// have started before the first Place.
    /// </summary>
    private void Start(CardSortType type)
    {
        _item.showType = type;
        _content.Parent!.SceneObject.SetActive(true);
        _run.Step();
    }

    /// <summary>Puts the cell where its key (its x in the viewport) is the given one, and runs a frame.</summary>
    private void Place(float key)
    {
        // The content is scrolled by -100 and the cell moved by +100 to make up for it, so the
        // viewport position equals the key: for 442.5 the cell stands at 542.5 in the content.
        _content.AnchoredPosition = new Vector2(-100f, 0f);
        _cell.AnchoredPosition = new Vector2(key + 100f, 0f);
        _run.Step();
    }

    /// <summary>
    /// Euler angles come back from 0 to 360, so a turn of -30 reads as 330 and is mapped back here.
    /// </summary>
    private static float Signed(float degrees) => degrees > 180f ? degrees - 360f : degrees;

    private static Transform Anchor(Vector3 at)
    {
        var t = new SceneObject("anchor").Transform;
        t.Position = at;
        return t;
    }

    private static RectTransform Rect(string name, RectTransform? parent, Vector2 size)
    {
        var rect = new SceneObject(name, rectTransform: true).RectTransform!;
        if (parent is not null)
        {
            rect.SetParent(parent, worldPositionStays: false);
        }

        // With anchors and pivot at the lower left corner, an anchored position is the distance
        // between two lower left corners and SizeDelta is the plain size. Place depends on both.
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = Vector2.Zero;
        rect.SizeDelta = size;
        return rect;
    }
}
