using System.Numerics;
using Engine.Maths;
using Engine.Rendering;

namespace Engine.Desktop.Rendering;

/// <summary>
/// The render device on the window's GL context. Draws gather into one vertex buffer until the
/// program, material, main texture, target or clip state changes; then the batch goes out in one
/// draw call. The game draws into a frame target of <see cref="FrameWidth"/> x <see cref="FrameHeight"/>
/// that <see cref="Present"/> shows in the window.
/// </summary>
public sealed unsafe class GlRenderDevice : IRenderDevice, IDisposable
{
    private readonly GlVertexBuffer _buffer = new();
    private readonly GlBatchState _batch = new();
    private readonly GlShaderCache _shaders = new();
    private readonly Texture2D _white = new(1, 1) { Name = "White" };
    private readonly Material _copy = new(ShaderNames.Copy);
    private readonly Mesh _quad = new();
    private readonly Mesh _triangle = new();
    private readonly Action<int, Texture?> _bindTexture;
    private readonly Action<int, Texture?> _bindFrame;
    private readonly Func<RenderTextureFormat, bool> _supports;
    private readonly bool _halfFloat;
    private readonly bool _packedFloat;
    private GlRenderTarget _frame;
    private RenderTexture? _target;
    private RectInt _viewport;
    private RectInt? _scissor;
    private StencilState _stencil = StencilState.Off;
    private Matrix4x4 _viewProjection = Matrix4x4.Identity;
    private BlendMode? _blend;

    public GlRenderDevice(int frameWidth, int frameHeight)
    {
        _white.Fill(new Color32(255, 255, 255, 255));
        _white.Apply();
        _bindTexture = BindTexture;
        _bindFrame = BindFrame;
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
    }

    public int FrameWidth { get; private set; }

    public int FrameHeight { get; private set; }

    /// <summary>GPU draw calls since the last <see cref="BeginFrame"/>.</summary>
    public int DrawCalls => _buffer.DrawCalls;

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

    public void BeginFrame()
    {
        _buffer.DrawCalls = 0;
        Gl.Disable(Gl.DepthTest);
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

        var program = _shaders.Get(material.Shader, pass);
        var mainTexture = material.MainTexture;
        if (!_batch.Matches(program, material, mainTexture))
        {
            Flush();
            _batch.Capture(program, material, mainTexture);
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
        _batch.Capture(_shaders.Get(m.Shader, pass), m, source);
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
        Gl.BindFramebuffer(Gl.Framebuffer, 0);
        Gl.Viewport(0, 0, windowWidth, windowHeight);
        Gl.ColorMask(1, 1, 1, 1);
        Gl.ClearColor(0, 0, 0, 1);
        Gl.Clear(Gl.ColorBufferBit);
        Gl.Viewport(destination.X, destination.Y, destination.Width, destination.Height);
        var program = _shaders.Get(_copy.Shader, 0);
        _batch.Capture(program, _copy, null);
        _viewProjection = Matrix4x4.Identity;
        _buffer.Add(_quad, Matrix4x4.Identity, 0, 4, 0, 6);
        SetBlend(program.Blend);
        _batch.Apply(_viewProjection, _bindFrame);
        _buffer.Draw(program);
        _batch.Reset();
        RestoreSharedState();
    }

    /// <summary>Reads the window framebuffer that <see cref="Present"/> drew (rows bottom-up).</summary>
    public Texture2D ReadWindow(int windowWidth, int windowHeight)
    {
        var result = new Texture2D(windowWidth, windowHeight);
        Gl.BindFramebuffer(Gl.Framebuffer, 0);
        ReadInto(new RectInt(0, 0, windowWidth, windowHeight), result);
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
        Gl.BindFramebuffer(Gl.Framebuffer, gl.Framebuffer);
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
        _batch.Apply(_viewProjection, _bindTexture);
        _buffer.Draw(program);
    }

    /// <summary>A mesh bigger than the buffer goes through in pieces, triangle by triangle.</summary>
    private void AddLargeMesh(Mesh mesh, in Matrix4x4 model, int start, int count)
    {
        var triangle = _triangle;
        for (var i = start; i + 2 < start + count; i += 3)
        {
            triangle.Clear();
            for (var k = 0; k < 3; k++)
            {
                CopyVertex(mesh, mesh.Indices[i + k], triangle);
                triangle.Indices.Add(k);
            }

            if (!_buffer.Fits(3, 3))
            {
                DrawBatch();
            }

            _buffer.Add(triangle, model, 0, 3, 0, 3);
        }

        triangle.Clear();
    }

    private static void CopyVertex(Mesh from, int v, Mesh to)
    {
        to.Positions.Add(from.Positions[v]);
        CopyIf(from.Colors, v, to.Colors);
        CopyIf(from.Uv0, v, to.Uv0);
        CopyIf(from.Uv1, v, to.Uv1);
        CopyIf(from.Uv2, v, to.Uv2);
        CopyIf(from.Uv3, v, to.Uv3);
        CopyIf(from.Normals, v, to.Normals);
        CopyIf(from.Tangents, v, to.Tangents);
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

    private void BindFrame(int unit, Texture? unused)
    {
        Gl.ActiveTexture((uint)(Gl.Texture0 + unit));
        Gl.BindTexture(Gl.Texture2D, _frame.ColorTexture);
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
    /// Masks nest: a mask at depth r writes where the stencil is r - 1 (inside its parents), content
    /// tests for r, and a mask removes itself where the stencil is r.
    /// </summary>
    private static void ApplyStencil(StencilState state)
    {
        var r = state.Reference;
        switch (state.Operation)
        {
            case StencilOperation.WriteIncrement:
                Gl.Enable(Gl.StencilTest);
                Gl.StencilMask(0xFF);
                Gl.StencilFunc(r <= 1 ? (uint)Gl.Always : Gl.Equal, r - 1, 0xFF);
                Gl.StencilOp(Gl.Keep, Gl.Keep, Gl.Incr);
                Gl.ColorMask(0, 0, 0, 0);
                break;
            case StencilOperation.WriteDecrement:
                Gl.Enable(Gl.StencilTest);
                Gl.StencilMask(0xFF);
                Gl.StencilFunc(Gl.Equal, r, 0xFF);
                Gl.StencilOp(Gl.Keep, Gl.Keep, Gl.Decr);
                Gl.ColorMask(0, 0, 0, 0);
                break;
            case StencilOperation.TestEqual:
                Gl.Enable(Gl.StencilTest);
                Gl.StencilMask(0);
                Gl.StencilFunc(Gl.Equal, r, 0xFF);
                Gl.StencilOp(Gl.Keep, Gl.Keep, Gl.Keep);
                Gl.ColorMask(1, 1, 1, 1);
                break;
            default:
                Gl.Disable(Gl.StencilTest);
                Gl.StencilMask(0xFF);
                Gl.ColorMask(1, 1, 1, 1);
                break;
        }
    }

    /// <summary>Leaves GL as raylib's own drawing expects it (its blend state is cached, not re-applied).</summary>
    private void RestoreSharedState()
    {
        Gl.Enable(Gl.Blend);
        Gl.BlendEquation(Gl.FuncAdd);
        Gl.BlendFuncSeparate(Gl.SrcAlpha, Gl.OneMinusSrcAlpha, Gl.SrcAlpha, Gl.OneMinusSrcAlpha);
        _blend = null;
        Gl.ActiveTexture(Gl.Texture0);
        Gl.UseProgram(0);
    }
}
