/*
 * Restyles the inherited list of cells in use on every update, after the base class has run its
 * own, so colours, scale and height follow the content's position whether a drag or a tween moved
 * it. Day and position convert both ways: ScrollToDay turns a day into a content offset, and
 * OnEndDrag turns the offset back into a day. When that day differs from the current one, only a
 * notification is posted, and the current day changes only through ScrollToDay.
 */
using System.Numerics;
using Engine.Maths;
using Engine.Scene;
using Engine.UI;
using Host.ScriptComponents;
using Host.Sdk;
using Lua;

namespace Host.UI;

/// <summary>
/// A horizontal day carousel: cells are tinted and scaled by their distance from the centre and
/// lifted along a circular arc of <see cref="radius"/> world units; a drag that ends on another
/// day than the current one is handed to the scripts, which scroll to a day. Days count from 1.
/// A cell's child "Fore" holds the image "Bg" and the text "Text"; any other child is tinted
/// with the background colour.
/// </summary>
public class XianShuWenShiScrollable : ScrollableAreaController
{
    internal const string DayNotification = "CMD_XIANSHU_SPECIAL_HOSTSIDE_TO_LUA_SCROLLABLE_AREA_CONTROLLER_END_DRAG";

    public Vector3 centerScale;
    public Color centerColorBg;
    public Color centerColorFont;
    public Color centerColorOutline;
    public Color sideColorBg;
    public Color sideColorFont;
    public Color sideColorOutline;
    public Vector3 sideScale;

    /// <summary>The arc's radius in world units.</summary>
    public float radius;

    /// <summary>
    /// The four interpolated values are scratch shared by the whole carousel: OnUpdate overwrites
    /// them for each cell, and Restyle must run before the next cell is computed.
    /// </summary>
    protected Color interpolateBgColor;
    protected Color interpolateFontColor;
    protected Color interpolateOutlineColor;
    protected Vector3 interpolateScale;
    protected bool canMoveLeft = true;
    protected int currentDay;

    private readonly SubtreeImages _images = new();
    /// <summary>
    /// Filled the first time a cell is styled and not refreshed, so children added or renamed
    /// afterwards are not picked up.
    /// </summary>
    private readonly Dictionary<SceneObject, CellParts> _parts = [];

    public bool CanMoveLeft
    {
        get => canMoveLeft;
        set => canMoveLeft = value;
    }

    /// <summary>Slides to the day; the function runs when it arrives.</summary>
    public void ScrollToDay(int day, LuaFunction? func)
    {
        currentDay = day;
        // Day 1 sits at offset 0 and later days move the content left: with cells 200 wide, day 3
        // gives -400.
        targetPos.X = -(cellWidth * (day - 1));
        DoTweenProxy.TweenToLocalPos(Content, targetPos, snapSeconds, func is null ? null : () => func.Call());
    }

    public override void OnEndDrag(PointerEventData eventData)
    {
        // Inverts ScrollToDay to the nearest cell: at -460 with cells 200 wide, 2.3 rounds to 2,
        // which is day 3. An exact half rounds to the even number, so 2.5 also gives day 3.
        var day = (int)MathF.Round(MathF.Abs(Content.LocalPosition.X) / cellWidth) + 1;
        if (day == currentDay)
        {
            base.OnEndDrag(eventData);
            return;
        }

        // The base class's drag end is skipped here, leaving the move to whoever handles the
        // notification.
        ScriptNotifications.PostWhileScriptsRun(DayNotification, day);
    }

    protected override void OnUpdate()
    {
        base.OnUpdate();
        var units = CanvasUnits.PerWorldUnit(this);
        var centreX = Transform.Position.X;
        var baseY = Content.Position.Y;
        foreach (var cell in cellsInUse)
        {
            if (!IsAlive(cell))
            {
                continue;
            }

            var world = cell.Transform.Position;
            var distance = MathF.Abs(world.X - centreX) * units;
            // Zero at the centre, one from a full cell width away: a distance of 50 with cells 200
            // wide gives 0.25, a quarter of the way to the side style.
            var t = Math.Clamp(distance / cellWidth, 0f, 1f);
            interpolateBgColor = Color.Lerp(centerColorBg, sideColorBg, t);
            interpolateFontColor = Color.Lerp(centerColorFont, sideColorFont, t);
            interpolateOutlineColor = Color.Lerp(centerColorOutline, sideColorOutline, t);
            interpolateScale = Vector3.Lerp(centerScale, sideScale, t);
            Restyle(cell);
            cell.Transform.LocalScale = interpolateScale;

            // Back in world units, like the radius, and capped by it, so cells beyond the arc get
            // a lift equal to the radius. With radius 5 and distance 3, the lift is 5 - 4 = 1.
            var d = MathF.Min(distance / units, radius);
            var lift = radius - MathF.Sqrt(MathF.Abs(radius * radius - d * d));
            // Height is set from the content's each frame, not added to the cell's own, so lifts
            // do not accumulate.
            cell.Transform.Position = new Vector3(world.X, baseY + lift, 0);
        }
    }

    private void Restyle(SceneObject cell)
    {
        var parts = PartsOf(cell);
        if (parts.Background is { } background)
        {
            background.Color = interpolateBgColor;
        }

        if (parts.Text is { } text)
        {
            text.Color = interpolateFontColor;
        }

        foreach (var outline in parts.Outlines)
        {
            if (outline.EffectColor != interpolateOutlineColor)
            {
                outline.EffectColor = interpolateOutlineColor;
            }
        }

        foreach (var other in parts.Others)
        {
            _images.Tint(other, interpolateBgColor);
        }
    }

    private CellParts PartsOf(SceneObject cell)
    {
        if (_parts.TryGetValue(cell, out var parts))
        {
            return parts;
        }

        Image? background = null;
        Label? text = null;
        Outline[] outlines = [];
        var others = new List<SceneObject>();
        var transform = cell.Transform;
        for (var i = 0; i < transform.ChildCount; i++)
        {
            var child = transform.GetChild(i);
            if (child.SceneObject.Name != "Fore")
            {
                others.Add(child.SceneObject);
                continue;
            }

            background = FindDeep(child, "Bg")?.GetComponent<Image>();
            var textObject = FindDeep(child, "Text");
            text = textObject?.GetComponent<Label>();
            outlines = textObject is null ? [] : [.. textObject.GetComponents<Outline>()];
        }

        parts = new CellParts(background, text, outlines, [.. others]);
        _parts[cell] = parts;
        return parts;
    }

    /// <summary>
    /// Searches depth first, testing each child before its descendants; the root's own name is not
    /// tested, and the first match wins.
    /// </summary>
    private static SceneObject? FindDeep(Transform root, string name)
    {
        for (var i = 0; i < root.ChildCount; i++)
        {
            var child = root.GetChild(i);
            if (child.SceneObject.Name == name)
            {
                return child.SceneObject;
            }

            if (FindDeep(child, name) is { } found)
            {
                return found;
            }
        }

        return null;
    }

    private sealed record CellParts(Image? Background, Label? Text, Outline[] Outlines, SceneObject[] Others);
}
