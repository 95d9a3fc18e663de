namespace Lua.Tests.EngineSurface;

/// <summary>Lua that builds what every UI test needs, through the bindings only: an event system, an overlay canvas and placed rects.</summary>
internal static class UIScript
{
    public const string Prelude = """
        SceneObject.New('events'):AddComponent(EventSystem)
        local canvasObject = SceneObject.New('canvas', true)
        canvas = canvasObject:AddComponent(Canvas)
        canvasObject:AddComponent(GraphicRaycaster)

        -- A rect under the canvas, placed by its bottom-left corner in screen pixels.
        function rect(name, x, y, width, height, parent)
            local so = SceneObject.New(name, true)
            local r = so.RectTransform
            r:SetParent(parent or canvas.Transform, false)
            r.AnchorMin = Vector2.New(0, 0)
            r.AnchorMax = Vector2.New(0, 0)
            r.Pivot = Vector2.New(0, 0)
            r.SizeDelta = Vector2.New(width, height)
            r.AnchoredPosition = Vector2.New(x, y)
            return so
        end
        """;
}
