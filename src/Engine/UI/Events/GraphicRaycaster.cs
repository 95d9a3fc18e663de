using System.Numerics;
using Engine.Rendering;
using Engine.Scene;

namespace Engine.UI;

/// <summary>
/// Finds the graphics of its canvas under a screen point: raycast targets whose rect holds the
/// point, inside every rect and stencil mask above them, not below a canvas group that lets
/// pointers through. Hits come out in drawing order (the topmost last).
/// </summary>
public sealed class GraphicRaycaster : Component, IRequiresRectTransform
{
    [Serialize]
    private bool _ignoreReversedGraphics = true;

    /// <summary>Skips graphics turned away from the viewer.</summary>
    public bool IgnoreReversedGraphics
    {
        get => _ignoreReversedGraphics;
        set => _ignoreReversedGraphics = value;
    }

    public Canvas? Canvas => GetComponent<Canvas>();

    public Camera? EventCamera => Canvas?.EventCamera;

    /// <summary>Adds the hits at a screen point to the list, in drawing order.</summary>
    public void Raycast(Vector2 screenPosition, List<RaycastResult> results)
    {
        var canvas = Canvas;
        if (canvas is null || !canvas.IsActiveAndEnabled || !canvas.IsSortingCanvas)
        {
            return;
        }

        if (!TryCanvasPoint(canvas, screenPosition, out var world, out var distance))
        {
            return;
        }

        var batcher = canvas.Batcher;
        var canvasPoint = Vector3.Transform(world, canvas.Transform.WorldToLocal);
        var point2 = new Vector2(canvasPoint.X, canvasPoint.Y);
        var entries = batcher.Raycastables;
        var clips = batcher.Clips;
        var layer = SortingLayers.ValueOf(canvas.SortingLayerName);
        var order = canvas.SortingOrder;
        var forward = canvas.Transform.Forward;
        for (var i = 0; i < entries.Count; i++)
        {
            var (graphic, clip) = entries[i];
            if (!graphic.RaycastTarget || !graphic.IsActiveAndEnabled || graphic.IsDestroyed)
            {
                continue;
            }

            if (clip >= 0 && !clips[clip].Contains(point2))
            {
                continue;
            }

            var local = Vector3.Transform(world, graphic.Transform.WorldToLocal);
            var localPoint = new Vector2(local.X, local.Y);
            if (!graphic.RectTransform.Rect.Contains(localPoint))
            {
                continue;
            }

            if (_ignoreReversedGraphics && Vector3.Dot(graphic.Transform.Forward, forward) < 0f)
            {
                continue;
            }

            if (!CanvasGroup.AllowsRaycasts(graphic.SceneObject) || !graphic.IsRaycastHit(localPoint))
            {
                continue;
            }

            results.Add(new RaycastResult(graphic.SceneObject, graphic, this, distance, i, layer, order, screenPosition, world));
        }
    }

    protected override void OnEnable() => Runtime.Current.UI.AddRaycaster(this);

    protected override void OnDisable() => Runtime.Current.UI.RemoveRaycaster(this);

    /// <summary>Where the screen point meets the canvas plane, and how far along the camera's view.</summary>
    private static bool TryCanvasPoint(Canvas canvas, Vector2 screen, out Vector3 world, out float distance)
    {
        var camera = canvas.EventCamera;
        if (camera is null)
        {
            world = new Vector3(screen, 0f);
            distance = 0f;
            return true;
        }

        var near = camera.ScreenToWorldPoint(new Vector3(screen, camera.NearClip));
        var far = camera.ScreenToWorldPoint(new Vector3(screen, camera.FarClip));
        var direction = far - near;
        var normal = canvas.Transform.Forward;
        var denominator = Vector3.Dot(direction, normal);
        if (MathF.Abs(denominator) < 1e-6f)
        {
            world = default;
            distance = 0f;
            return false;
        }

        var t = Vector3.Dot(canvas.Transform.Position - near, normal) / denominator;
        world = near + direction * t;
        distance = Vector3.Dot(world - camera.Transform.Position, camera.Transform.Forward);
        return t >= 0f && t <= 1f;
    }
}
