/*
 * Keeps a GL texture in step with a Texture2D, stored in its DeviceData. Of creates the copy if
 * there is none for the current context, then Refresh uploads pixels when the version differs and
 * updates the sampling state. When nothing changed Refresh returns without binding, so callers
 * must bind the returned id themselves. ApplySampling is also used by render targets, each passing
 * its own remembered filter and wrap.
 */
using Engine.Rendering;

namespace Engine.Desktop.Rendering;

/// <summary>The GPU copy of a <see cref="Texture2D"/>, refreshed when the texture's version moves.</summary>
internal sealed unsafe class GlTexture : IDisposable
{
    private readonly int _context = Gl.Context;
    /// <summary>
    /// The version last uploaded; -1 makes the first Refresh upload for any non-negative texture
    /// version.
    /// </summary>
    private int _version = -1;
    private int _width;
    private int _height;
    private FilterMode _filter = (FilterMode)(-1);
    private TextureWrapMode _wrap = (TextureWrapMode)(-1);

    public GlTexture()
    {
        uint id;
        Gl.GenTextures(1, &id);
        Id = id;
    }

    public uint Id { get; private set; }

    /// <summary>The GL texture of a memory texture, uploading its pixels first when they changed.</summary>
    public static uint Of(Texture2D texture)
    {
        if (texture.DeviceData is not GlTexture gl || gl._context != Gl.Context)
        {
            // A copy from another context is replaced, and its Dispose forgets the name without
            // deleting it there.
            texture.DeviceData?.Dispose();
            gl = new GlTexture();
            texture.DeviceData = gl;
        }

        gl.Refresh(texture);
        return gl.Id;
    }

    public void Dispose()
    {
        if (Id != 0 && Gl.IsCurrent(_context))
        {
            var id = Id;
            Gl.DeleteTextures(1, &id);
        }

        Id = 0;
    }

    /// <summary>Applies filter and wrap of a texture to the GL texture bound now when they changed.</summary>
    internal static void ApplySampling(Texture texture, ref FilterMode filter, ref TextureWrapMode wrap, bool hasMipmaps)
    {
        // The caller must have bound the texture that the ref values describe; otherwise the
        // remembered state and the GL state drift apart.
        if (texture.FilterMode != filter)
        {
            filter = texture.FilterMode;
            var min = filter switch
            {
                FilterMode.Point => Gl.Nearest,
                FilterMode.Trilinear when hasMipmaps => Gl.LinearMipmapLinear,
                _ => Gl.Linear,
            };
            Gl.TexParameteri(Gl.Texture2D, Gl.TextureMinFilter, min);
            // Magnifying never reads mipmaps, so GL accepts only nearest or linear here, and
            // Trilinear becomes Linear.
            Gl.TexParameteri(Gl.Texture2D, Gl.TextureMagFilter, filter == FilterMode.Point ? Gl.Nearest : Gl.Linear);
        }

        if (texture.WrapMode != wrap)
        {
            wrap = texture.WrapMode;
            var mode = wrap switch
            {
                TextureWrapMode.Repeat => Gl.Repeat,
                TextureWrapMode.Mirror => Gl.MirroredRepeat,
                _ => Gl.ClampToEdge,
            };
            Gl.TexParameteri(Gl.Texture2D, Gl.TextureWrapS, mode);
            Gl.TexParameteri(Gl.Texture2D, Gl.TextureWrapT, mode);
        }
    }

    private void Refresh(Texture2D texture)
    {
        if (_version == texture.Version && _filter == texture.FilterMode && _wrap == texture.WrapMode)
        {
            return;
        }

        // The upload and the sampling calls below act on the bound texture, which stays bound
        // afterwards.
        Gl.BindTexture(Gl.Texture2D, Id);
        if (_version != texture.Version)
        {
            // Unpack alignment is context state, not texture state, so it stays at 1 for later
            // uploads elsewhere.
            Gl.PixelStorei(Gl.UnpackAlignment, 1);
            fixed (byte* pixels = texture.RawPixels)
            {
                // Engine rows are bottom-up, which is the order GL expects: no flip.
                if (_width == texture.Width && _height == texture.Height)
                {
                    Gl.TexSubImage2D(Gl.Texture2D, 0, 0, 0, texture.Width, texture.Height, Gl.Rgba, Gl.UnsignedByte, pixels);
                }
                else
                {
                    Gl.TexImage2D(Gl.Texture2D, 0, Gl.Rgba8, texture.Width, texture.Height, 0, Gl.Rgba, Gl.UnsignedByte, pixels);
                }
            }

            if (texture.FilterMode == FilterMode.Trilinear)
            {
                Gl.GenerateMipmap(Gl.Texture2D);
            }

            _version = texture.Version;
            _width = texture.Width;
            _height = texture.Height;
        }

        ApplySampling(texture, ref _filter, ref _wrap, hasMipmaps: true);
    }
}
