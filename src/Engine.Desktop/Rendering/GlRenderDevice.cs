using System.Numerics;
using Engine.Maths;
using Engine.Rendering;

namespace Engine.Desktop.Rendering;

/// <summary>
/// The render device on the window's GL context. Draws gather into one vertex buffer until the
/// program, material, main texture, target or clip state changes; then the batch goes out in one
/// draw call. The game draws a frame of <see cref="FrameWidth"/> x <see cref="FrameHeight"/>: straight
/// into the window when it fills the window exactly (and the window has a stencil buffer for the
/// masks), else into a frame target that <see cref="Present"/> shows in the window between bars.
/// </summary>
public sealed unsafe class GlRenderDevice : IRenderDevice, IRenderStatistics, IDisposable
{
    private const uint UIStencilBits = 0x7F;
    private const int SpriteMaskBit = 0x80;
    private readonly GlVertexBuffer _buffer = new();
    private readonly GlBatchState _batch = new();
    private readonly GlShaderCache _shaders = new();
    private readonly Texture2D _white = new(1, 1) { Name = "White" };
    private readonly Material _copy = new(ShaderNames.Copy);
    private readonly Mesh _quad = new();
    private readonly Mesh _spreadTriangle = new();
    private readonly Action<int, Texture?> _bindTexture;
    private readonly Func<RenderTextureFormat, bool> _supports;
    private readonly bool _halfFloat;
    private readonly bool _packedFloat;
    private readonly bool _windowHasStencil;
    private GlRenderTarget _frame;
    private bool _direct;
    private RenderTexture? _target;
    private RectInt _viewport;
    private RectInt? _scissor;
    private StencilState _stencil = StencilState.Off;
    private Matrix4x4 _viewProjection = Matrix4x4.Identity;
    private BlendMode? _blend;
    private int _drawRequests;
    private long _vertices;
    private bool _depthTest;

    public GlRenderDevice(int frameWidth, int frameHeight)
    {
        _white.Fill(new Color32(255, 255, 255, 255));
        _white.Apply();
        _bindTexture = BindTexture;
        _supports = SupportsFormat;
        _quad.AddQuad(new Vector3(-1, -1, 0), new Vector3(1, -1, 0), new Vector3(1, 1, 0), new Vector3(-1, 1, 0), new Color32(255, 255, 255, 255), Vector2.Zero, Vector2.UnitX, Vector2.One, new Vector2(0, 1));
        using (var probe = GlRenderTarget.Create(4, 4, RenderTextureFormat.RgbaHalf))
        {
            _halfFloat = probe.IsComplete;
        }

        using (var probe = GlRenderTarget.Create(4, 4, RenderTextureFormat.R11G11B10Float))
        {
            _packedFloat = probe.IsComplete;
        }

        _frame = GlRenderTarget.Create(frameWidth, frameHeight, RenderTextureFormat.Rgba8);
        FrameWidth = frameWidth;
        FrameHeight = frameHeight;
        Gl.BindFramebuffer(Gl.Framebuffer, 0);
        int stencilBits;
        Gl.GetFramebufferAttachmentParameteriv(Gl.Framebuffer, Gl.Stencil, Gl.FramebufferAttachmentStencilSize, &stencilBits);
        _windowHasStencil = stencilBits >= 8;
    }

    public int FrameWidth { get; private set; }

    public int FrameHeight { get; private set; }

    /// <summary>Whether frames are drawn straight into the window (no frame target, nothing to copy on <see cref="Present"/>).</summary>
    public bool DrawsIntoWindow => _direct;

    /// <summary>GPU draw calls since the last <see cref="BeginFrame"/>.</summary>
    public int DrawCalls => _buffer.DrawCalls;

    public RenderStatistics Statistics => new() { DrawCalls = _drawRequests, Batches = _buffer.DrawCalls, Vertices = _vertices };

    public bool SupportsFormat(RenderTextureFormat format) => format switch
    {
        RenderTextureFormat.Rgba8 => true,
        RenderTextureFormat.RgbaHalf => _halfFloat,
        RenderTextureFormat.R11G11B10Float => _packedFloat,
        _ => false,
    };

    /// <summary>Changes the size of the frame the game renders into.</summary>
    public void ResizeFrame(int width, int height)
    {
        if (width == FrameWidth && height == FrameHeight)
        {
            return;
        }

        Flush();
        _frame.Dispose();
        _frame = GlRenderTarget.Create(width, height, RenderTextureFormat.Rgba8);
        FrameWidth = width;
        FrameHeight = height;
        if (_target is null)
        {
            BindTarget(null);
        }
    }

    /// <summary>
    /// Where the next frames are shown: the window's size and the part the frame fills. A frame that
    /// fills the whole window is drawn straight into it, sparing a copy of every pixel per frame,
    /// unless <paramref name="keepFrame"/> asks for the frame to stay readable in its own target.
    /// Call between frames.
    /// </summary>
    public void ShowIn(int windowWidth, int windowHeight, RectInt destination, bool keepFrame)
    {
        var direct = !keepFrame && _windowHasStencil && windowWidth == FrameWidth && windowHeight == FrameHeight && destination == new RectInt(0, 0, windowWidth, windowHeight);
        if (direct == _direct)
        {
            return;
        }

        Flush();
        _direct = direct;
        if (_target is null)
        {
            BindTarget(null);
        }
    }

    public void BeginFrame()
    {
        _buffer.DrawCalls = 0;
        _drawRequests = 0;
        _vertices = 0;
        Gl.Disable(Gl.DepthTest);
        _depthTest = false;
        Gl.Disable(Gl.CullFace);
        _blend = null;
        _scissor = null;
        Gl.Disable(Gl.ScissorTest);
        ApplyStencil(StencilState.Off);
        BindTarget(null);
    }

    public void EndFrame()
    {
        Flush();
        Gl.UseProgram(0);
    }

    public void SetTarget(RenderTexture? target)
    {
        Flush();
        BindTarget(target);
    }

    public void SetViewport(RectInt viewport)
    {
        Flush();
        _viewport = viewport;
        Gl.Viewport(viewport.X, viewport.Y, viewport.Width, viewport.Height);
    }

    public void Clear(Color color, bool clearColor = true, bool clearDepth = true)
    {
        Flush();
        var (width, height) = TargetSize;
        var partial = _viewport != new RectInt(0, 0, width, height);
        if (partial)
        {
            // A camera with a part of the target clears only its part.
            Gl.Enable(Gl.ScissorTest);
            Gl.Scissor(_viewport.X, _viewport.Y, _viewport.Width, _viewport.Height);
        }
        else
        {
            Gl.Disable(Gl.ScissorTest);
        }

        Gl.ColorMask(1, 1, 1, 1);
        Gl.DepthMask(1);
        Gl.StencilMask(0xFF);
        Gl.ClearColor(color.R, color.G, color.B, color.A);
        Gl.ClearStencil(0);
        var bits = (clearColor ? Gl.ColorBufferBit : 0) | (clearDepth ? Gl.DepthBufferBit | Gl.StencilBufferBit : 0);
        if (bits != 0)
        {
            Gl.Clear((uint)bits);
        }

        ApplyScissor(_scissor);
        ApplyStencil(_stencil);
    }

    public void SetMatrices(in Matrix4x4 view, in Matrix4x4 projection)
    {
        Flush();
        _viewProjection = view * projection;
    }

    public void SetScissor(RectInt? rect)
    {
        if (rect == _scissor)
        {
            return;
        }

        Flush();
        _scissor = rect;
        ApplyScissor(rect);
    }

    public void SetStencil(StencilState state)
    {
        if (state == _stencil)
        {
            return;
        }

        Flush();
        _stencil = state;
        ApplyStencil(state);
    }

    public void DrawMesh(Mesh mesh, in Matrix4x4 model, Material material, int pass = 0, int start = 0, int count = -1)
    {
        var indices = mesh.Indices;
        if (count < 0)
        {
            count = indices.Count - start;
        }

        if (count <= 0 || mesh.VertexCount == 0)
        {
            return;
        }

        _drawRequests++;
        _vertices += mesh.VertexCount;
        var program = _shaders.Get(material.Shader, pass);
        var mainTexture = material.MainTexture;
        if (!_batch.Matches(program, material, mainTexture))
        {
            Flush();
            _batch.Capture(program, material, mainTexture);
            _buffer.Basic = program.ReadsBasicStreamsOnly;
        }

        if (mesh.VertexCount <= GlVertexBuffer.VertexCapacity)
        {
            if (!_buffer.Fits(mesh.VertexCount, count))
            {
                DrawBatch();
            }

            if (count <= GlVertexBuffer.IndexCapacity)
            {
                _buffer.Add(mesh, model, 0, mesh.VertexCount, start, count);
                return;
            }
        }

        AddLargeMesh(mesh, model, start, count);
    }

    public void Blit(Texture source, RenderTexture? destination, Material? material = null, int pass = 0)
    {
        _drawRequests++;
        _vertices += 4;
        Flush();
        var target = _target;
        var viewport = _viewport;
        var viewProjection = _viewProjection;
        var scissor = _scissor;
        var stencil = _stencil;
        ApplyScissor(null);
        ApplyStencil(StencilState.Off);
        BindTarget(destination);
        _viewProjection = Matrix4x4.Identity;
        var m = material ?? _copy;
        var program = _shaders.Get(m.Shader, pass);
        _batch.Capture(program, m, source);
        _buffer.Basic = program.ReadsBasicStreamsOnly;
        _buffer.Add(_quad, Matrix4x4.Identity, 0, 4, 0, 6);
        DrawBatch();
        _batch.Reset();

        BindTarget(target);
        SetViewport(viewport);
        _viewProjection = viewProjection;
        ApplyScissor(scissor);
        ApplyStencil(stencil);
    }

    public Texture2D ReadPixels(RectInt rect)
    {
        Flush();
        var result = new Texture2D(rect.Width, rect.Height);
        ReadInto(rect, result);
        return result;
    }

    /// <summary>Shows the frame in the bound window framebuffer: black bars around the frame drawn into <paramref name="destination"/>.</summary>
    public void Present(int windowWidth, int windowHeight, RectInt destination)
    {
        Flush();
        ApplyScissor(null);
        ApplyStencil(StencilState.Off);
        if (_direct)
        {
            // Drawn in the window already.
            RestoreSharedState();
            return;
        }

        Gl.BindFramebuffer(Gl.Framebuffer, 0);
        Gl.Viewport(0, 0, windowWidth, windowHeight);
        if (destination != new RectInt(0, 0, windowWidth, windowHeight))
        {
            Gl.ColorMask(1, 1, 1, 1);
            Gl.ClearColor(0, 0, 0, 1);
            Gl.Clear(Gl.ColorBufferBit);
        }

        // A framebuffer blit instead of a textured quad: at the same size it is a plain copy.
        var filter = destination.Width == FrameWidth && destination.Height == FrameHeight ? Gl.Nearest : Gl.Linear;
        Gl.BindFramebuffer(Gl.ReadFramebuffer, _frame.Framebuffer);
        Gl.BindFramebuffer(Gl.DrawFramebuffer, 0);
        Gl.BlitFramebuffer(0, 0, FrameWidth, FrameHeight, destination.X, destination.Y, destination.X + destination.Width, destination.Y + destination.Height, Gl.ColorBufferBit, (uint)filter);
        Gl.BindFramebuffer(Gl.Framebuffer, 0);
        RestoreSharedState();
    }

    /// <summary>Reads the window's back buffer (rows bottom-up): what <see cref="Present"/> or a frame drawn straight into it left there.</summary>
    public Texture2D ReadWindow(int windowWidth, int windowHeight)
    {
        var result = new Texture2D(windowWidth, windowHeight);
        Gl.BindFramebuffer(Gl.Framebuffer, 0);
        ReadInto(new RectInt(0, 0, windowWidth, windowHeight), result);
        if (_target is null)
        {
            BindTarget(null);
        }

        return result;
    }

    public void Dispose()
    {
        _buffer.Dispose();
        _shaders.Dispose();
        _frame.Dispose();
        _white.Dispose();
    }

    private (int Width, int Height) TargetSize => _target is null ? (FrameWidth, FrameHeight) : (_target.Width, _target.Height);

    private void ReadInto(RectInt rect, Texture2D result)
    {
        Gl.PixelStorei(Gl.PackAlignment, 1);
        fixed (byte* pixels = result.RawPixels)
        {
            // GL reads rows bottom-up, the engine's order.
            Gl.ReadPixels(rect.X, rect.Y, rect.Width, rect.Height, Gl.Rgba, Gl.UnsignedByte, pixels);
        }

        result.Apply();
    }

    private void BindTarget(RenderTexture? target)
    {
        _target = target;
        var gl = target is null ? _frame : GlRenderTarget.Of(target, _supports);
        Gl.BindFramebuffer(Gl.Framebuffer, target is null && _direct ? 0 : gl.Framebuffer);
        _viewport = new RectInt(0, 0, gl.Width, gl.Height);
        Gl.Viewport(0, 0, gl.Width, gl.Height);
    }

    private void Flush()
    {
        if (_buffer.IndexCount > 0)
        {
            DrawBatch();
        }

        _batch.Reset();
    }

    private void DrawBatch()
    {
        var program = _batch.Program;
        if (program is null || _buffer.IndexCount == 0)
        {
            return;
        }

        SetBlend(program.Blend);
        SetDepthTest(program.DepthTest);
        _batch.Apply(_viewProjection, _bindTexture);
        _buffer.Draw(program);
    }

    private void SetDepthTest(bool on)
    {
        if (_depthTest == on)
        {
            return;
        }

        _depthTest = on;
        if (on)
        {
            Gl.Enable(Gl.DepthTest);
        }
        else
        {
            Gl.Disable(Gl.DepthTest);
        }
    }

    /// <summary>
    /// A mesh bigger than the buffer goes through in pieces: runs of whole triangles whose vertices
    /// lie within one buffer's span (quads and strips in order keep the spans tight).
    /// </summary>
    private void AddLargeMesh(Mesh mesh, in Matrix4x4 model, int start, int count)
    {
        var indices = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(mesh.Indices);
        var end = start + count - (count % 3);
        var i = start;
        while (i < end)
        {
            int lo = int.MaxValue, hi = int.MinValue, j = i;
            while (j < end && j - i + 3 <= GlVertexBuffer.IndexCapacity)
            {
                var a = indices[j];
                var b = indices[j + 1];
                var c = indices[j + 2];
                var nextLo = Math.Min(lo, Math.Min(a, Math.Min(b, c)));
                var nextHi = Math.Max(hi, Math.Max(a, Math.Max(b, c)));
                if (nextHi - nextLo + 1 > GlVertexBuffer.VertexCapacity)
                {
                    break;
                }

                (lo, hi) = (nextLo, nextHi);
                j += 3;
            }

            if (j == i)
            {
                // One triangle joining vertices too far apart for a buffer: through a copy of its own.
                AddSpreadTriangle(mesh, model, indices[i], indices[i + 1], indices[i + 2]);
                i += 3;
                continue;
            }

            if (!_buffer.Fits(hi - lo + 1, j - i))
            {
                DrawBatch();
            }

            _buffer.Add(mesh, model, lo, hi - lo + 1, i, j - i);
            i = j;
        }
    }

    private void AddSpreadTriangle(Mesh mesh, in Matrix4x4 model, int a, int b, int c)
    {
        var triangle = _spreadTriangle;
        triangle.Clear();
        foreach (var v in (ReadOnlySpan<int>)[a, b, c])
        {
            triangle.Positions.Add(mesh.Positions[v]);
            CopyIf(mesh.Colors, v, triangle.Colors);
            CopyIf(mesh.Uv0, v, triangle.Uv0);
            CopyIf(mesh.Uv1, v, triangle.Uv1);
            CopyIf(mesh.Uv2, v, triangle.Uv2);
            CopyIf(mesh.Uv3, v, triangle.Uv3);
            CopyIf(mesh.Normals, v, triangle.Normals);
            CopyIf(mesh.Tangents, v, triangle.Tangents);
            triangle.Indices.Add(triangle.Indices.Count);
        }

        if (!_buffer.Fits(3, 3))
        {
            DrawBatch();
        }

        _buffer.Add(triangle, model, 0, 3, 0, 3);
    }

    private static void CopyIf<T>(List<T> from, int v, List<T> to)
    {
        if (v < from.Count)
        {
            to.Add(from[v]);
        }
    }

    private void BindTexture(int unit, Texture? texture)
    {
        Gl.ActiveTexture((uint)(Gl.Texture0 + unit));
        switch (texture)
        {
            case Texture2D t when !t.IsDisposed:
                Gl.BindTexture(Gl.Texture2D, GlTexture.Of(t));
                break;
            case RenderTexture r when !r.IsDisposed:
                GlRenderTarget.Of(r, _supports).BindForSampling(r);
                break;
            default:
                Gl.BindTexture(Gl.Texture2D, GlTexture.Of(_white));
                break;
        }

        if (unit == 0)
        {
            return;
        }

        Gl.ActiveTexture(Gl.Texture0);
    }

    private void SetBlend(BlendMode blend)
    {
        if (_blend == blend)
        {
            return;
        }

        _blend = blend;
        if (blend == BlendMode.Opaque)
        {
            Gl.Disable(Gl.Blend);
            return;
        }

        Gl.Enable(Gl.Blend);
        Gl.BlendEquation(Gl.FuncAdd);
        switch (blend)
        {
            case BlendMode.PremultipliedAlpha:
                Gl.BlendFuncSeparate(Gl.One, Gl.OneMinusSrcAlpha, Gl.One, Gl.OneMinusSrcAlpha);
                break;
            case BlendMode.Additive:
                Gl.BlendFuncSeparate(Gl.SrcAlpha, Gl.One, Gl.Zero, Gl.One);
                break;
            case BlendMode.Multiply:
                Gl.BlendFuncSeparate(Gl.DstColor, Gl.Zero, Gl.Zero, Gl.One);
                break;
            default:
                // Alpha adds up in render targets the way layers compose, so a target drawn later is right.
                Gl.BlendFuncSeparate(Gl.SrcAlpha, Gl.OneMinusSrcAlpha, Gl.One, Gl.OneMinusSrcAlpha);
                break;
        }
    }

    private static void ApplyScissor(RectInt? rect)
    {
        if (rect is { } r)
        {
            Gl.Enable(Gl.ScissorTest);
            Gl.Scissor(r.X, r.Y, Math.Max(0, r.Width), Math.Max(0, r.Height));
        }
        else
        {
            Gl.Disable(Gl.ScissorTest);
        }
    }

    /// <summary>
    /// UI masks nest in the stencil's low seven bits: a mask at depth r writes where they are r - 1
    /// (inside its parents), content tests for r, and a mask removes itself where they are r. Sprite
    /// masks mark the top bit, which only the sprite-mask tests read.
    /// </summary>
    private static void ApplyStencil(StencilState state)
    {
        var r = state.Reference;
        switch (state.Operation)
        {
            case StencilOperation.WriteIncrement:
                StencilWrite(r <= 1 ? (uint)Gl.Always : Gl.Equal, r - 1, UIStencilBits, Gl.Incr, UIStencilBits);
                break;
            case StencilOperation.WriteDecrement:
                StencilWrite(Gl.Equal, r, UIStencilBits, Gl.Decr, UIStencilBits);
                break;
            case StencilOperation.TestEqual:
                StencilTest(Gl.Equal, r, UIStencilBits);
                break;
            case StencilOperation.SpriteMaskWrite:
                StencilWrite(Gl.Always, SpriteMaskBit, SpriteMaskBit, Gl.Replace, SpriteMaskBit);
                break;
            case StencilOperation.SpriteMaskErase:
                StencilWrite(Gl.Always, 0, SpriteMaskBit, Gl.Replace, SpriteMaskBit);
                break;
            case StencilOperation.InsideSpriteMask:
                StencilTest(Gl.Equal, SpriteMaskBit, SpriteMaskBit);
                break;
            case StencilOperation.OutsideSpriteMask:
                StencilTest(Gl.Equal, 0, SpriteMaskBit);
                break;
            default:
                Gl.Disable(Gl.StencilTest);
                Gl.StencilMask(0xFF);
                Gl.ColorMask(1, 1, 1, 1);
                break;
        }
    }

    private static void StencilWrite(uint function, int reference, uint readBits, int operation, uint writeBits)
    {
        Gl.Enable(Gl.StencilTest);
        Gl.StencilMask(writeBits);
        Gl.StencilFunc(function, reference, readBits);
        Gl.StencilOp(Gl.Keep, Gl.Keep, (uint)operation);
        Gl.ColorMask(0, 0, 0, 0);
    }

    private static void StencilTest(uint function, int reference, uint readBits)
    {
        Gl.Enable(Gl.StencilTest);
        Gl.StencilMask(0);
        Gl.StencilFunc(function, reference, readBits);
        Gl.StencilOp(Gl.Keep, Gl.Keep, Gl.Keep);
        Gl.ColorMask(1, 1, 1, 1);
    }

    /// <summary>Leaves GL as raylib's own drawing expects it (its blend state is cached, not re-applied).</summary>
    private void RestoreSharedState()
    {
        Gl.Enable(Gl.Blend);
        Gl.BlendEquation(Gl.FuncAdd);
        Gl.BlendFuncSeparate(Gl.SrcAlpha, Gl.OneMinusSrcAlpha, Gl.SrcAlpha, Gl.OneMinusSrcAlpha);
        _blend = null;
        SetDepthTest(false);
        Gl.ActiveTexture(Gl.Texture0);
        Gl.UseProgram(0);
    }
}
