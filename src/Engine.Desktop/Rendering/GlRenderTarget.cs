/*
 * Builds and caches the GL objects behind a render texture, held in the texture's DeviceData. Of
 * reuses the cached target while its size and GL context match, and otherwise disposes it and
 * builds another, dropping to RGBA8 if the first attempt is incomplete. A newly built target
 * leaves its framebuffer bound while a reused one changes no binding, so a caller must bind the
 * framebuffer it wants after Of. BindForSampling then makes the colour texture readable by a draw.
 */
using Engine.Rendering;

namespace Engine.Desktop.Rendering;

/// <summary>
/// The GPU side of a <see cref="RenderTexture"/>: a framebuffer with a colour texture and a
/// depth-and-stencil buffer (masks need the stencil in every target).
/// </summary>
internal sealed unsafe class GlRenderTarget : IDisposable
{
    /// <summary>
    /// GL names mean something only where they were generated, so the creating context is
    /// remembered for Of to compare and Dispose to check.
    /// </summary>
    private readonly int _context = Gl.Context;
    /// <summary>
    /// The last filter sent to GL; -1 differs from any non-negative mode, so the first
    /// BindForSampling sends the real one.
    /// </summary>
    private FilterMode _filter = (FilterMode)(-1);
    private TextureWrapMode _wrap = (TextureWrapMode)(-1);

    private GlRenderTarget(int width, int height, RenderTextureFormat format)
    {
        Width = width;
        Height = height;
        Format = format;
        uint fbo, tex, rb;
        Gl.GenFramebuffers(1, &fbo);
        Gl.GenTextures(1, &tex);
        Gl.GenRenderbuffers(1, &rb);
        Framebuffer = fbo;
        ColorTexture = tex;
        DepthStencil = rb;

        Gl.BindTexture(Gl.Texture2D, tex);
        if (format == RenderTextureFormat.RgbaHalf)
        {
            // A null pixel pointer only reserves storage, so the contents are undefined until
            // something clears or draws into the target.
            Gl.TexImage2D(Gl.Texture2D, 0, Gl.Rgba16F, width, height, 0, Gl.Rgba, Gl.HalfFloat, null);
        }
        else if (format == RenderTextureFormat.R11G11B10Float)
        {
            Gl.TexImage2D(Gl.Texture2D, 0, Gl.R11FG11FB10F, width, height, 0, Gl.Rgb, Gl.HalfFloat, null);
        }
        else
        {
            Gl.TexImage2D(Gl.Texture2D, 0, Gl.Rgba8, width, height, 0, Gl.Rgba, Gl.UnsignedByte, null);
        }

        // There is one mip level here, and GL's default minifying filter expects a full mipmap
        // chain, so without this the texture could not be sampled properly.
        Gl.TexParameteri(Gl.Texture2D, Gl.TextureMinFilter, Gl.Linear);
        Gl.TexParameteri(Gl.Texture2D, Gl.TextureMagFilter, Gl.Linear);
        Gl.TexParameteri(Gl.Texture2D, Gl.TextureWrapS, Gl.ClampToEdge);
        Gl.TexParameteri(Gl.Texture2D, Gl.TextureWrapT, Gl.ClampToEdge);
        Gl.BindRenderbuffer(Gl.Renderbuffer, rb);
        Gl.RenderbufferStorage(Gl.Renderbuffer, Gl.Depth24Stencil8, width, height);
        Gl.BindFramebuffer(Gl.Framebuffer, fbo);
        Gl.FramebufferTexture2D(Gl.Framebuffer, Gl.ColorAttachment0, Gl.Texture2D, tex, 0);
        Gl.FramebufferRenderbuffer(Gl.Framebuffer, Gl.DepthStencilAttachment, Gl.Renderbuffer, rb);
        // The status is read from the bound framebuffer, so this must follow both attachments.
        IsComplete = Gl.CheckFramebufferStatus(Gl.Framebuffer) == Gl.FramebufferComplete;
    }

    public uint Framebuffer { get; private set; }

    public uint ColorTexture { get; private set; }

    public uint DepthStencil { get; private set; }

    public int Width { get; }

    public int Height { get; }

    public RenderTextureFormat Format { get; }

    public bool IsComplete { get; }

    /// <summary>Creates a target, leaving its framebuffer bound; the caller checks <see cref="IsComplete"/>.</summary>
    public static GlRenderTarget Create(int width, int height, RenderTextureFormat format) => new(width, height, format);

    /// <summary>The target of a render texture, created on first use (falling back to RGBA8 when its format fails).</summary>
    public static GlRenderTarget Of(RenderTexture texture, Func<RenderTextureFormat, bool> supports)
    {
        // A resize from 800x600 to 1024x768 fails this test, as does a change of context, and both
        // lead to a rebuild.
        if (texture.DeviceData is GlRenderTarget existing && existing.Width == texture.Width && existing.Height == texture.Height && existing._context == Gl.Context)
        {
            return existing;
        }

        texture.DeviceData?.Dispose();
        var format = supports(texture.Format) ? texture.Format : RenderTextureFormat.Rgba8;
        var target = new GlRenderTarget(texture.Width, texture.Height, format);
        // A format can pass the supports check and still give an incomplete framebuffer. The
        // failed target is disposed before the retry, and the RGBA8 one is returned even if it is
        // incomplete too.
        if (!target.IsComplete && format != RenderTextureFormat.Rgba8)
        {
            target.Dispose();
            format = RenderTextureFormat.Rgba8;
            target = new GlRenderTarget(texture.Width, texture.Height, format);
        }

        // Records the format really allocated, which differs from the requested one after a
        // fallback.
        texture.ActualFormat = format;
        texture.DeviceData = target;
        return target;
    }

    /// <summary>Binds the colour texture for sampling with the texture's filter and wrap.</summary>
    public void BindForSampling(Texture texture)
    {
        Gl.BindTexture(Gl.Texture2D, ColorTexture);
        // Filter and wrap belong to the GL texture object, so the last values are kept per target
        // and unchanged ones cost no call. With no mipmaps, Trilinear minifies as Linear.
        GlTexture.ApplySampling(texture, ref _filter, ref _wrap, hasMipmaps: false);
    }

    public void Dispose()
    {
        // Under another context the same numbers could name unrelated objects, so the names are
        // then dropped without deleting. Zeroing them below makes a second Dispose harmless.
        if (Gl.IsCurrent(_context) && Framebuffer != 0)
        {
            uint fbo = Framebuffer, tex = ColorTexture, rb = DepthStencil;
            Gl.DeleteFramebuffers(1, &fbo);
            Gl.DeleteTextures(1, &tex);
            Gl.DeleteRenderbuffers(1, &rb);
        }

        Framebuffer = 0;
        ColorTexture = 0;
        DepthStencil = 0;
    }
}
