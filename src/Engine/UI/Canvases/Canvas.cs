using System.Numerics;
using Engine.Rendering;
using Engine.Scene;

namespace Engine.UI;

/// <summary>
/// The root of a UI tree. A root canvas sizes itself to the screen (overlay) or to its camera's view
/// at the plane distance (camera mode) and draws its graphics in hierarchy order, batched by
/// material, texture and mask state. A nested canvas draws with its parent unless it overrides
/// sorting, in which case it draws on its own with its own sorting layer and order.
/// </summary>
public sealed class Canvas : Component, IRequiresRectTransform, IOverlayDrawable, IDrawable
{
    [Serialize]
    private CanvasRenderMode _renderMode = CanvasRenderMode.Overlay;

    [Serialize]
    private Camera? _worldCamera;

    [Serialize]
    private float _planeDistance = 100f;

    [Serialize]
    private string _sortingLayerName = SortingLayers.Default;

    [Serialize]
    private int _sortingOrder;

    [Serialize]
    private bool _overrideSorting;

    [Serialize]
    private AdditionalCanvasShaderChannels _additionalShaderChannels;

    [Serialize]
    private float _scaleFactor = 1f;

    [Serialize]
    private float _referencePixelsPerUnit = 100f;

    private CanvasBatcher? _batcher;

    public CanvasRenderMode RenderMode
    {
        get => IsRootCanvas ? _renderMode : RootCanvas.RenderMode;
        set => _renderMode = value;
    }

    /// <summary>The camera of camera mode; without one the canvas draws as an overlay.</summary>
    public Camera? WorldCamera
    {
        get => IsRootCanvas ? _worldCamera : RootCanvas.WorldCamera;
        set => _worldCamera = value;
    }

    public float PlaneDistance
    {
        get => _planeDistance;
        set => _planeDistance = value;
    }

    public string SortingLayerName
    {
        get => IsSortingCanvas ? _sortingLayerName : ParentCanvas!.SortingLayerName;
        set => _sortingLayerName = value ?? SortingLayers.Default;
    }

    public int SortingOrder
    {
        get => IsSortingCanvas ? _sortingOrder : ParentCanvas!.SortingOrder;
        set => _sortingOrder = value;
    }

    /// <summary>A nested canvas that overrides sorting draws on its own, with its own layer and order.</summary>
    public bool OverrideSorting
    {
        get => _overrideSorting;
        set => _overrideSorting = value;
    }

    public AdditionalCanvasShaderChannels AdditionalShaderChannels
    {
        get => _additionalShaderChannels;
        set
        {
            _additionalShaderChannels = value;
            _batcher?.Invalidate();
        }
    }

    /// <summary>Canvas units per screen pixel divisor: a root canvas is screen size divided by it.</summary>
    public float ScaleFactor
    {
        get => IsRootCanvas ? _scaleFactor : RootCanvas.ScaleFactor;
        set => _scaleFactor = value > 0f ? value : 1f;
    }

    /// <summary>Sprite pixels per canvas unit at a sprite's own pixels-per-unit of this value.</summary>
    public float ReferencePixelsPerUnit
    {
        get => _referencePixelsPerUnit;
        set => _referencePixelsPerUnit = value > 0f ? value : 100f;
    }

    public Canvas? ParentCanvas
    {
        get
        {
            for (var t = Transform.Parent; t is not null; t = t.Parent)
            {
                var components = t.SceneObject.Components;
                for (var i = 0; i < components.Count; i++)
                {
                    if (components[i] is Canvas c && c.IsActiveAndEnabled)
                    {
                        return c;
                    }
                }
            }

            return null;
        }
    }

    public bool IsRootCanvas => ParentCanvas is null;

    public Canvas RootCanvas
    {
        get
        {
            var c = this;
            while (c.ParentCanvas is { } p)
            {
                c = p;
            }

            return c;
        }
    }

    /// <summary>Whether this canvas draws its own batches (a root, or a nested canvas overriding sorting).</summary>
    public bool IsSortingCanvas => IsRootCanvas || _overrideSorting;

    public RectTransform RectTransform => (RectTransform)Transform;

    /// <summary>The graphics drawn by this canvas last frame, in drawing order.</summary>
    public IReadOnlyList<Graphic> Graphics => Batcher.Graphics;

    /// <summary>Number of draw batches of the last frame.</summary>
    public int BatchCount => Batcher.BatchCount;

    /// <summary>The camera that sees this canvas for pointer input, or null for an overlay.</summary>
    public Camera? EventCamera => RenderMode == CanvasRenderMode.Camera ? WorldCamera : null;

    int IDrawable.Layer => SceneObject.Layer;

    Camera? IDrawable.TargetCamera => WorldCamera;

    bool IDrawable.IsVisible => IsActiveAndEnabled && IsSortingCanvas && EventCamera is not null;

    bool IOverlayDrawable.IsVisible => IsActiveAndEnabled && IsSortingCanvas && EventCamera is null;

    internal CanvasBatcher Batcher => _batcher ??= new CanvasBatcher(this);

    float IDrawable.DepthFrom(Camera camera) => Vector3.Dot(Transform.Position - camera.Transform.Position, camera.Transform.Forward);

    void IDrawable.Draw(RenderContext context) => Batcher.Draw(context);

    void IOverlayDrawable.Draw(RenderContext context) => Batcher.Draw(context);

    /// <summary>Fits a root canvas to its screen or camera; runs before layout each frame.</summary>
    internal void FitToTarget(int screenWidth, int screenHeight)
    {
        var rect = RectTransform;
        var scale = ScaleFactor;
        var camera = EventCamera;
        Vector2 pixels;
        Vector3 position;
        Quaternion rotation;
        float unitsPerPixel;
        if (camera is null)
        {
            pixels = new Vector2(screenWidth, screenHeight);
            position = new Vector3(pixels * 0.5f, 0f);
            rotation = Quaternion.Identity;
            unitsPerPixel = 1f;
        }
        else
        {
            pixels = new Vector2(Math.Max(1, camera.PixelWidth), Math.Max(1, camera.PixelHeight));
            var ct = camera.Transform;
            position = ct.Position + ct.Forward * _planeDistance;
            rotation = ct.Rotation;
            var viewHeight = camera.Orthographic
                ? camera.OrthographicSize * 2f
                : 2f * _planeDistance * MathF.Tan(camera.FieldOfView * Maths.Rotation.Deg2Rad * 0.5f);
            unitsPerPixel = viewHeight / pixels.Y;
        }

        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.Zero;
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.SizeDelta = pixels / scale;
        var localScale = new Vector3(unitsPerPixel * scale, unitsPerPixel * scale, unitsPerPixel * scale);
        if (rect.LocalScale != localScale)
        {
            rect.LocalScale = localScale;
        }

        if (MathF.Abs(Quaternion.Dot(rect.Rotation, rotation)) < 0.999999f)
        {
            rect.Rotation = rotation;
        }

        if (Vector3.DistanceSquared(rect.Position, position) > 1e-8f)
        {
            rect.Position = position;
        }
    }

    protected override void OnEnable()
    {
        var runtime = Runtime.Current;
        runtime.UI.AddCanvas(this);
        runtime.Rendering.AddOverlay(this);
        runtime.Rendering.AddDrawable(this);
    }

    protected override void OnDisable()
    {
        var runtime = Runtime.Current;
        runtime.UI.RemoveCanvas(this);
        runtime.Rendering.RemoveOverlay(this);
        runtime.Rendering.RemoveDrawable(this);
        _batcher?.Invalidate();
    }
}
