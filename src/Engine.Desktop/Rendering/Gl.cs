/*
 * Resolves OpenGL functions by reflection and tracks whether a context is live. Load walks the
 * public static fields, skips those that are not function pointers, and fills the rest from
 * raylib's exported variables, so a field's name decides which function it gets. The pointers are
 * null until Load has run, and calling one earlier crashes the process. Load also raises Context,
 * which owners of GL objects such as GlProgram record on creation and later pass to IsCurrent to
 * decide whether their id may still be deleted.
 */
using System.Reflection;
using System.Runtime.InteropServices;

namespace Engine.Desktop.Rendering;

/// <summary>
/// The GL entry points the renderer calls directly. raylib already loaded them for its context
/// (its loader keeps them in exported pointer variables), so they are read from there rather than
/// loaded a second time.
/// </summary>
internal static unsafe class Gl
{
    /// <summary>
    /// GL enum values are declared as int constants because the compiler converts a non-negative
    /// int constant to uint implicitly, so one constant suits both the int and the uint parameters
    /// below.
    /// </summary>
    public const int Texture2D = 0x0DE1;
    public const int ArrayBuffer = 0x8892;
    public const int ElementArrayBuffer = 0x8893;
    public const int StreamDraw = 0x88E0;
    public const int Float = 0x1406;
    public const int UnsignedByte = 0x1401;
    public const int UnsignedShort = 0x1403;
    public const int HalfFloat = 0x140B;
    public const int Triangles = 0x0004;
    public const int Rgba = 0x1908;
    public const int Rgba8 = 0x8058;
    public const int Rgba16F = 0x881A;
    public const int Rgb = 0x1907;
    public const int R11FG11FB10F = 0x8C3A;
    public const int Framebuffer = 0x8D40;
    public const int Renderbuffer = 0x8D41;
    public const int ColorAttachment0 = 0x8CE0;
    public const int DepthStencilAttachment = 0x821A;
    public const int Depth24Stencil8 = 0x88F0;
    public const int FramebufferComplete = 0x8CD5;
    public const int TextureMinFilter = 0x2801;
    public const int TextureMagFilter = 0x2800;
    public const int TextureWrapS = 0x2802;
    public const int TextureWrapT = 0x2803;
    public const int Nearest = 0x2600;
    public const int Linear = 0x2601;
    public const int LinearMipmapLinear = 0x2703;
    public const int ClampToEdge = 0x812F;
    public const int Repeat = 0x2901;
    public const int MirroredRepeat = 0x8370;
    /// <summary>
    /// Unit n is selected by adding n to this value: unit 2 is 0x84C2.
    /// </summary>
    public const int Texture0 = 0x84C0;
    public const int Blend = 0x0BE2;
    public const int ScissorTest = 0x0C11;
    public const int StencilTest = 0x0B90;
    public const int DepthTest = 0x0B71;
    public const int CullFace = 0x0B44;
    /// <summary>
    /// The three buffer bits are flags to be combined with OR: colour, depth and stencil together
    /// give 0x4500.
    /// </summary>
    public const int ColorBufferBit = 0x4000;
    public const int DepthBufferBit = 0x0100;
    public const int StencilBufferBit = 0x0400;
    public const int Always = 0x0207;
    public const int Equal = 0x0202;
    public const int Keep = 0x1E00;
    public const int Incr = 0x1E02;
    public const int Decr = 0x1E03;
    public const int Replace = 0x1E01;
    /// <summary>
    /// As blend factors, Zero drops a term and One keeps it whole; additive blending uses the pair
    /// for alpha to leave the target's alpha unchanged.
    /// </summary>
    public const int Zero = 0;
    public const int One = 1;
    public const int SrcAlpha = 0x0302;
    public const int OneMinusSrcAlpha = 0x0303;
    public const int DstColor = 0x0306;
    public const int FuncAdd = 0x8006;
    public const int PackAlignment = 0x0D05;
    public const int UnpackAlignment = 0x0CF5;
    public const int ActiveUniforms = 0x8B86;
    public const int SamplerType2D = 0x8B5E;
    /// <summary>
    /// Same number as Float: that one describes vertex components, this one is compared with the
    /// type GetActiveUniform reports.
    /// </summary>
    public const int FloatType = 0x1406;
    public const int IntType = 0x1404;
    public const int FloatVec2 = 0x8B50;
    public const int FloatVec3 = 0x8B51;
    public const int FloatVec4 = 0x8B52;
    public const int FloatMat4 = 0x8B5C;
    public const int FramebufferBinding = 0x8CA6;
    public const int ReadFramebuffer = 0x8CA8;
    public const int DrawFramebuffer = 0x8CA9;
    /// <summary>
    /// Names the stencil buffer of the window's framebuffer in an attachment query, so framebuffer
    /// 0 must be bound when it is used. GlRenderDevice asks for its size and wants at least 8 bits:
    /// seven for UI masks and one for sprite masks.
    /// </summary>
    public const int Stencil = 0x1802;
    public const int FramebufferAttachmentStencilSize = 0x8217;

    /// <summary>
    /// Adding a field here is enough to have it loaded, provided its name is the GL function's
    /// without the "gl" prefix. The signature is not checked: the pointer is stored as a bare
    /// address, so wrong parameter types compile and then corrupt the call.
    /// </summary>
    public static delegate* unmanaged<uint, void> Enable;
    public static delegate* unmanaged<uint, void> Disable;
    public static delegate* unmanaged<int, int, int, int, void> Viewport;
    public static delegate* unmanaged<int, int, int, int, void> Scissor;
    public static delegate* unmanaged<float, float, float, float, void> ClearColor;
    public static delegate* unmanaged<int, void> ClearStencil;
    public static delegate* unmanaged<uint, void> Clear;
    /// <summary>
    /// GL booleans are one byte wide, so they are passed as 0 or 1 rather than as bool.
    /// </summary>
    public static delegate* unmanaged<byte, void> DepthMask;
    public static delegate* unmanaged<byte, byte, byte, byte, void> ColorMask;
    public static delegate* unmanaged<uint, int, uint, void> StencilFunc;
    public static delegate* unmanaged<uint, uint, uint, void> StencilOp;
    public static delegate* unmanaged<uint, void> StencilMask;
    public static delegate* unmanaged<uint, uint, uint, uint, void> BlendFuncSeparate;
    public static delegate* unmanaged<uint, void> BlendEquation;
    public static delegate* unmanaged<int, uint*, void> GenBuffers;
    public static delegate* unmanaged<int, uint*, void> DeleteBuffers;
    public static delegate* unmanaged<uint, uint, void> BindBuffer;
    /// <summary>
    /// The size is in bytes and pointer-sized, hence nint instead of int.
    /// </summary>
    public static delegate* unmanaged<uint, nint, void*, uint, void> BufferData;
    public static delegate* unmanaged<uint, nint, nint, void*, void> BufferSubData;
    public static delegate* unmanaged<int, uint*, void> GenVertexArrays;
    public static delegate* unmanaged<int, uint*, void> DeleteVertexArrays;
    public static delegate* unmanaged<uint, void> BindVertexArray;
    /// <summary>
    /// With a vertex buffer bound, the last argument is a byte offset into that buffer, not an
    /// address: the colour of GlBasicVertex is at 12.
    /// </summary>
    public static delegate* unmanaged<uint, int, uint, byte, int, nint, void> VertexAttribPointer;
    public static delegate* unmanaged<uint, void> EnableVertexAttribArray;
    public static delegate* unmanaged<uint, void> DisableVertexAttribArray;
    public static delegate* unmanaged<uint, float, float, float, float, void> VertexAttrib4f;
    /// <summary>
    /// The last argument is likewise a byte offset, into the bound element buffer; the count before
    /// it is in indices, not triangles.
    /// </summary>
    public static delegate* unmanaged<uint, int, uint, nint, void> DrawElements;
    public static delegate* unmanaged<uint, void> UseProgram;
    public static delegate* unmanaged<uint, uint, int*, void> GetProgramiv;
    public static delegate* unmanaged<uint, uint, int, int*, int*, uint*, byte*, void> GetActiveUniform;
    /// <summary>
    /// Names must end in a zero byte, which GlProgram.Locate appends. The result is -1 when the
    /// program has no active uniform of that name.
    /// </summary>
    public static delegate* unmanaged<uint, byte*, int> GetUniformLocation;
    public static delegate* unmanaged<uint, byte*, int> GetAttribLocation;
    public static delegate* unmanaged<int, int, float*, void> Uniform1fv;
    public static delegate* unmanaged<int, int, float*, void> Uniform2fv;
    public static delegate* unmanaged<int, int, float*, void> Uniform3fv;
    public static delegate* unmanaged<int, int, float*, void> Uniform4fv;
    public static delegate* unmanaged<int, int, void> Uniform1i;
    /// <summary>
    /// The byte is the transpose flag. Passing 0 makes GL read the rows of a Matrix4x4 as columns,
    /// which turns .NET's row-vector convention into the "mvp * position" order of the shaders.
    /// </summary>
    public static delegate* unmanaged<int, int, byte, float*, void> UniformMatrix4fv;
    public static delegate* unmanaged<uint, void> ActiveTexture;
    public static delegate* unmanaged<uint, uint, void> BindTexture;
    public static delegate* unmanaged<int, uint*, void> GenTextures;
    public static delegate* unmanaged<int, uint*, void> DeleteTextures;
    public static delegate* unmanaged<uint, uint, int, void> TexParameteri;
    public static delegate* unmanaged<uint, int, int, int, int, int, uint, uint, void*, void> TexImage2D;
    public static delegate* unmanaged<uint, int, int, int, int, int, uint, uint, void*, void> TexSubImage2D;
    public static delegate* unmanaged<uint, void> GenerateMipmap;
    public static delegate* unmanaged<uint, int, void> PixelStorei;
    /// <summary>
    /// GL writes through the pointer without knowing the array's length. For RGBA bytes with a pack
    /// alignment of 1, the caller must provide width * height * 4 bytes.
    /// </summary>
    public static delegate* unmanaged<int, int, int, int, uint, uint, void*, void> ReadPixels;
    public static delegate* unmanaged<int, uint*, void> GenFramebuffers;
    public static delegate* unmanaged<int, uint*, void> DeleteFramebuffers;
    public static delegate* unmanaged<uint, uint, void> BindFramebuffer;
    public static delegate* unmanaged<uint, uint, uint, uint, int, void> FramebufferTexture2D;
    public static delegate* unmanaged<uint, uint> CheckFramebufferStatus;
    public static delegate* unmanaged<int, uint*, void> GenRenderbuffers;
    public static delegate* unmanaged<int, uint*, void> DeleteRenderbuffers;
    public static delegate* unmanaged<uint, uint, void> BindRenderbuffer;
    public static delegate* unmanaged<uint, uint, int, int, void> RenderbufferStorage;
    public static delegate* unmanaged<uint, uint, uint, uint, void> FramebufferRenderbuffer;
    /// <summary>
    /// Both rectangles are given as two corners, not as corner and size, so callers add the width
    /// and height to the origin.
    /// </summary>
    public static delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void> BlitFramebuffer;
    public static delegate* unmanaged<uint, uint, uint, int*, void> GetFramebufferAttachmentParameteriv;
    public static delegate* unmanaged<uint, int*, void> GetIntegerv;
    public static delegate* unmanaged<uint> GetError;

    /// <summary>True between <see cref="Load"/> and <see cref="Unload"/>: GL objects can be deleted.</summary>
    public static bool IsLoaded { get; private set; }

    /// <summary>
    /// Counts the GL contexts of this process. Resources remember the one they were made in: one from
    /// an earlier window is made again rather than used, and is not deleted from the new context.
    /// </summary>
    public static int Context { get; private set; }

    /// <summary>Whether a resource made in <paramref name="context"/> lives in the current context.</summary>
    public static bool IsCurrent(int context) => IsLoaded && context == Context;

    /// <summary>Reads every entry point; call once the window (and so the GL context) exists.</summary>
    public static void Load()
    {
        // This must resolve to the copy of raylib that created the context, because only that
        // copy's pointer variables have been filled in.
        var library = NativeLibrary.Load("raylib", typeof(Raylib_cs.Raylib).Assembly, DllImportSearchPath.SafeDirectories | DllImportSearchPath.AssemblyDirectory);
        foreach (var field in typeof(Gl).GetFields(BindingFlags.Public | BindingFlags.Static))
        {
            // Constants are public static fields too and would otherwise be looked up as
            // functions. The backing fields of IsLoaded and Context are private, so the search
            // does not return them.
            if (!field.FieldType.IsFunctionPointer)
            {
                continue;
            }

            // Enable becomes "glad_glEnable". GetExport throws if the library has no such symbol.
            var variable = NativeLibrary.GetExport(library, "glad_gl" + field.Name);
            // The export is the address of a variable that holds the function's address, hence the
            // dereference. Calling the export itself would jump into data.
            var pointer = *(nint*)variable;
            if (pointer == 0)
            {
                // A null variable means the loader found no such function in this context. Failing
                // here names the function, where a later call through null would only crash.
                throw new InvalidOperationException($"The GL function gl{field.Name} is not available.");
            }

            // Reflection takes a function pointer field's value as a boxed nint.
            field.SetValue(null, pointer);
        }

        // Reached only when the whole loop succeeded, so a failed first load leaves IsLoaded
        // false.
        IsLoaded = true;
        // The first load makes this 1, so an object that recorded 0 before any load does not count
        // as current.
        Context++;
    }

    /// <summary>
    /// Context and the pointers keep their values; IsCurrent returns false from here until the next
    /// Load, so later disposals skip their GL calls.
    /// </summary>
    public static void Unload() => IsLoaded = false;
}
