using System.Numerics;
using Engine.Maths;

namespace Engine.Rendering;

/// <summary>
/// The render phase of a frame: every enabled camera in depth order draws the drawables it sees
/// (sorted by sorting layer, order and distance) and passes its image through the post-render
/// hooks on its object; then overlays draw on top in sorting order.
/// </summary>
public sealed class RenderPipeline
{
    private readonly List<Camera> _cameras = [];
    private readonly List<IDrawable> _drawables = [];
    private readonly List<IOverlayDrawable> _overlays = [];
    private readonly List<(IDrawable Drawable, int Layer, int Order, float Depth, int Index)> _visible = [];
    private readonly List<IPostRenderImage> _postHooks = [];
    private readonly Comparison<(IDrawable Drawable, int Layer, int Order, float Depth, int Index)> _drawOrder = CompareDraw;
    private readonly Comparison<Camera> _cameraOrder = static (a, b) => a.Depth.CompareTo(b.Depth);
    private readonly Comparison<IOverlayDrawable> _overlayOrder = static (a, b) => a.SortingOrder.CompareTo(b.SortingOrder);
    private IRenderDevice _device;
    private RenderContext _context;

    internal RenderPipeline(IRenderDevice device)
    {
        _device = device;
        _context = new RenderContext(device);
    }

    public IRenderDevice Device
    {
        get => _device;
        set
        {
            _device = value ?? throw new ArgumentNullException(nameof(value));
            _context = new RenderContext(value);
        }
    }

    public RenderTexturePool TemporaryTargets { get; } = new();

    public IReadOnlyList<Camera> Cameras => _cameras;

    /// <summary>Frames drawn so far; a steady screen test can compare it.</summary>
    public int FramesRendered { get; private set; }

    public void AddDrawable(IDrawable drawable)
    {
        if (!_drawables.Contains(drawable))
        {
            _drawables.Add(drawable);
        }
    }

    public void RemoveDrawable(IDrawable drawable) => _drawables.Remove(drawable);

    public void AddOverlay(IOverlayDrawable overlay)
    {
        if (!_overlays.Contains(overlay))
        {
            _overlays.Add(overlay);
        }
    }

    public void RemoveOverlay(IOverlayDrawable overlay) => _overlays.Remove(overlay);

    internal void AddCamera(Camera camera)
    {
        if (!_cameras.Contains(camera))
        {
            _cameras.Add(camera);
        }
    }

    internal void RemoveCamera(Camera camera) => _cameras.Remove(camera);

    internal void Render()
    {
        var device = _device;
        device.BeginFrame();
        _cameras.Sort(_cameraOrder);
        var screenDrawn = false;
        foreach (var camera in _cameras)
        {
            if (camera.IsActiveAndEnabled)
            {
                RenderCamera(device, camera);
                screenDrawn |= camera.TargetTexture is null;
            }
        }

        if (!screenDrawn)
        {
            // Without a camera on the screen nothing clears it, and a back buffer's old content is undefined.
            device.SetTarget(null);
            device.SetViewport(new RectInt(0, 0, device.FrameWidth, device.FrameHeight));
            device.Clear(Color.Black);
        }

        RenderOverlays(device);
        device.EndFrame();
        TemporaryTargets.EndFrame();
        FramesRendered++;
    }

    private void RenderCamera(IRenderDevice device, Camera camera)
    {
        _postHooks.Clear();
        foreach (var c in camera.SceneObject.Components)
        {
            if (c is IPostRenderImage hook && c.IsActiveAndEnabled)
            {
                _postHooks.Add(hook);
            }
        }

        var finalTarget = camera.TargetTexture;
        var width = finalTarget?.Width ?? device.FrameWidth;
        var height = finalTarget?.Height ?? device.FrameHeight;
        var drawTarget = _postHooks.Count > 0 ? TemporaryTargets.Get(width, height) : finalTarget;

        device.SetTarget(drawTarget);
        var v = camera.Viewport;
        device.SetViewport(new RectInt((int)(v.X * width), (int)(v.Y * height), (int)(v.Width * width), (int)(v.Height * height)));
        switch (camera.ClearFlags)
        {
            case CameraClearFlags.SolidColor:
                device.Clear(camera.BackgroundColor);
                break;
            case CameraClearFlags.DepthOnly:
                device.Clear(Color.Clear, clearColor: false);
                break;
        }

        var view = camera.ViewMatrix;
        var projection = camera.ProjectionMatrix;
        device.SetMatrices(view, projection);
        _context.Camera = camera;
        _context.View = view;
        _context.Projection = projection;
        _context.TargetWidth = width;
        _context.TargetHeight = height;

        CollectVisible(camera);
        foreach (var entry in _visible)
        {
            entry.Drawable.Draw(_context);
        }

        _visible.Clear();
        device.SetScissor(null);
        device.SetStencil(StencilState.Off);

        if (drawTarget != finalTarget && drawTarget is not null)
        {
            RunPostHooks(drawTarget, finalTarget, width, height);
        }
    }

    private void RunPostHooks(RenderTexture source, RenderTexture? finalTarget, int width, int height)
    {
        for (var i = 0; i < _postHooks.Count; i++)
        {
            var last = i == _postHooks.Count - 1;
            var destination = last ? finalTarget : TemporaryTargets.Get(width, height);
            _postHooks[i].OnRenderImage(source, destination);
            TemporaryTargets.Release(source);
            if (destination is null)
            {
                break;
            }

            source = destination;
        }
    }

    private void CollectVisible(Camera camera)
    {
        var index = 0;
        foreach (var d in _drawables)
        {
            if (!d.IsVisible)
            {
                continue;
            }

            if (d.TargetCamera is { } only ? only != camera : (camera.CullingMask & (1 << d.Layer)) == 0)
            {
                continue;
            }

            _visible.Add((d, SortingLayers.ValueOf(d.SortingLayerName), d.SortingOrder, d.DepthFrom(camera), index++));
        }

        _visible.Sort(_drawOrder);
    }

    private void RenderOverlays(IRenderDevice device)
    {
        if (_overlays.Count == 0)
        {
            return;
        }

        device.SetTarget(null);
        var width = device.FrameWidth;
        var height = device.FrameHeight;
        device.SetViewport(new RectInt(0, 0, width, height));
        var projection = Matrix4x4.CreateOrthographicOffCenter(0, width, 0, height, -1000f, 1000f);
        device.SetMatrices(Matrix4x4.Identity, projection);
        _context.Camera = null;
        _context.View = Matrix4x4.Identity;
        _context.Projection = projection;
        _context.TargetWidth = width;
        _context.TargetHeight = height;
        _overlays.Sort(_overlayOrder);
        foreach (var overlay in _overlays)
        {
            if (overlay.IsVisible)
            {
                overlay.Draw(_context);
            }
        }

        device.SetScissor(null);
        device.SetStencil(StencilState.Off);
    }

    private static int CompareDraw((IDrawable Drawable, int Layer, int Order, float Depth, int Index) a, (IDrawable Drawable, int Layer, int Order, float Depth, int Index) b)
    {
        var c = a.Layer.CompareTo(b.Layer);
        if (c != 0)
        {
            return c;
        }

        c = a.Order.CompareTo(b.Order);
        if (c != 0)
        {
            return c;
        }

        c = b.Depth.CompareTo(a.Depth);
        return c != 0 ? c : a.Index.CompareTo(b.Index);
    }
}
