using System.Numerics;
using Engine.Maths;

namespace Engine.Rendering;

/// <summary>
/// A render device with no GPU: it remembers the calls of the last frame, so headless tests can
/// check what would have been drawn and in which order.
/// </summary>
public sealed class RecordingRenderDevice : IRenderDevice, IRenderStatistics
{
    private readonly List<DrawCall> _draws = [];
    private readonly List<BlitCall> _blits = [];
    private StencilState _stencil = StencilState.Off;
    private RectInt? _scissor;
    private RenderTexture? _target;
    private RenderStatistics _statistics;

    public RecordingRenderDevice(int width = 1280, int height = 720)
    {
        FrameWidth = width;
        FrameHeight = height;
    }

    /// <summary>One recorded draw with the state it was made in.</summary>
    public readonly record struct DrawCall(Mesh Mesh, Matrix4x4 Model, Material Material, int Pass, int Start, int Count, RenderTexture? Target, RectInt? Scissor, StencilState Stencil);

    /// <summary>One recorded blit: what was copied where, through which material pass.</summary>
    public readonly record struct BlitCall(Texture Source, RenderTexture? Destination, Material? Material, int Pass);

    public int FrameWidth { get; set; }

    public int FrameHeight { get; set; }

    /// <summary>The draws of the current (or, after it ended, the last) frame.</summary>
    public IReadOnlyList<DrawCall> Draws => _draws;

    /// <summary>The blits of the current (or, after it ended, the last) frame.</summary>
    public IReadOnlyList<BlitCall> BlitCalls => _blits;

    public int Blits => _blits.Count;

    /// <summary>Formats it claims besides RGBA8, so tests can take the paths of devices that have them.</summary>
    public HashSet<RenderTextureFormat> ExtraFormats { get; } = [];

    public int Clears { get; private set; }

    public int FramesEnded { get; private set; }

    /// <summary>Every draw and blit counts as its own batch: nothing is merged here.</summary>
    public RenderStatistics Statistics => _statistics;

    public void BeginFrame()
    {
        _draws.Clear();
        _blits.Clear();
        Clears = 0;
        _statistics = default;
    }

    public void EndFrame() => FramesEnded++;

    public bool SupportsFormat(RenderTextureFormat format) => format == RenderTextureFormat.Rgba8 || ExtraFormats.Contains(format);

    public void SetTarget(RenderTexture? target)
    {
        if (target is not null && !SupportsFormat(target.Format))
        {
            target.ActualFormat = RenderTextureFormat.Rgba8;
        }

        _target = target;
    }

    public void SetViewport(RectInt viewport)
    {
    }

    public void Clear(Color color, bool clearColor = true, bool clearDepth = true) => Clears++;

    public void SetMatrices(in Matrix4x4 view, in Matrix4x4 projection)
    {
    }

    public void SetScissor(RectInt? rect) => _scissor = rect;

    public void SetStencil(StencilState state) => _stencil = state;

    public void DrawMesh(Mesh mesh, in Matrix4x4 model, Material material, int pass = 0, int start = 0, int count = -1)
    {
        _draws.Add(new DrawCall(mesh, model, material, pass, start, count < 0 ? mesh.Indices.Count - start : count, _target, _scissor, _stencil));
        Count(mesh.VertexCount);
    }

    public void Blit(Texture source, RenderTexture? destination, Material? material = null, int pass = 0)
    {
        _blits.Add(new BlitCall(source, destination, material, pass));
        Count(4);
    }

    public Texture2D ReadPixels(RectInt rect) => new(Math.Max(1, rect.Width), Math.Max(1, rect.Height));

    private void Count(int vertices)
    {
        _statistics.DrawCalls++;
        _statistics.Batches++;
        _statistics.Vertices += vertices;
    }
}
