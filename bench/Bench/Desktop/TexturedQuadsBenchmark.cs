/*
 * Compares the frame rate of the engine's renderer with plain raylib calls for the same 5,000
 * quads, picture and window. RaylibQuads draws a whole raylib frame itself, while EngineQuads
 * registers as an overlay that the runtime calls back when the platform runs a frame. Run hands
 * both to AlternatingRatio, which times one-second passes of each in turn. The window must exist
 * before either side is built, because loading a texture needs its graphics context.
 */
using System.Diagnostics;
using System.Numerics;
using Bench.Measuring;
using Engine;
using Engine.Desktop;
using Engine.Desktop.Windowing;
using Engine.Maths;
using Engine.Rendering;
using Engine.Services;
using Raylib_cs;
using Color = Raylib_cs.Color;
using Material = Engine.Rendering.Material;
using Mesh = Engine.Rendering.Mesh;
using Texture2D = Engine.Rendering.Texture2D;

namespace Bench.Desktop;

/// <summary>
/// 5,000 textured quads a frame in one window, drawn by plain raylib calls and through the engine's
/// render device (one mesh per quad, batched by the device), a second of each in turn over several
/// rounds: the median of the rounds' frame-rate ratios with its spread. Both sides do the same work:
/// one clear of the frame (raylib's, the engine camera's) and the picture filtered bilinearly (the
/// engine's default for textures) on both.
/// </summary>
public sealed unsafe class TexturedQuadsBenchmark : IBenchmark
{
    private const int QuadCount = 5000;
    private const int QuadSize = 24;
    private const int WindowWidth = 1280;
    private const int WindowHeight = 720;
    private const double Target = 0.9;
    private const int Rounds = 7;
    private static readonly TimeSpan Pass = TimeSpan.FromSeconds(1);

    public string Name => "desktop-quads";

    public string Description => "5,000 textured quads per frame: engine renderer vs plain raylib (frames per second)";

    public bool Run(TextWriter output)
    {
        using var display = VirtualDisplay.Ensure(WindowWidth, WindowHeight);
        Log.WriteToConsole = false;
        // The fixed seed gives the same positions on every run, so results stay comparable between
        // runs.
        var random = new Random(7);
        // Random.Next excludes its upper bound, and the quad's size is already taken off, so each
        // quad lies wholly inside the window and none is clipped.
        var positions = Enumerable.Range(0, QuadCount)
            .Select(_ => new Vector2(random.Next(0, WindowWidth - QuadSize), random.Next(0, WindowHeight - QuadSize)))
            .ToArray();

        using var runtime = new Runtime(new RuntimeOptions { PersistentDataPath = Path.Combine(Path.GetTempPath(), "bench-desktop") });
        using var platform = new DesktopPlatform(runtime, new DesktopOptions { Title = "Benchmark", Width = WindowWidth, Height = WindowHeight, Resizable = false, LimitFrameRate = false, Audio = false, KeepLastFrame = false });
        // Declared after the platform because using variables are disposed in reverse order: the
        // raylib texture is unloaded while the window is still open.
        using var image = Checker();
        using var raylib = new RaylibQuads(image, positions);
        using var engine = new EngineQuads(runtime, image, positions);
        // The engine's pass comes first and is the measured side. The values are frames per
        // second, so higher is better: 540 against 600 gives 0.9, which just meets the target.
        var figure = AlternatingRatio.Measure(Rounds, () => Frames(() => platform.RunFrame()), () => Frames(raylib.Frame));

        output.WriteLine($"   plain raylib (DrawTexturePro): {figure.Reference.Describe("0.0")} fps (median, min–max)");
        output.WriteLine($"   engine renderer (DrawMesh):    {figure.Measured.Describe("0.0")} fps  ({platform.Device.DrawCalls} draw calls in the last frame)");
        output.WriteLine($"   ratio engine/raylib:           {figure.Describe()}   target >= {Target:0.00}");
        return figure.Ratio.Median >= Target;
    }

    /// <summary>Frames per second of one pass.</summary>
    private static double Frames(Action frame)
    {
        var frames = 0;
        var clock = Stopwatch.StartNew();
        // The time is checked between frames, so a pass runs slightly over a second. Dividing by
        // the real elapsed time corrects for that: 250 frames in 1.004 s are 249.0 fps.
        while (clock.Elapsed < Pass)
        {
            frame();
            frames++;
        }

        return frames / clock.Elapsed.TotalSeconds;
    }

    private static Texture2D Checker()
    {
        var t = new Texture2D(32, 32);
        for (var y = 0; y < 32; y++)
        {
            for (var x = 0; x < 32; x++)
            {
                // Squares of 8 pixels: (0, 0) gives 0 and takes the first colour, (8, 0) gives 1
                // and takes the second, (8, 8) gives 2 and takes the first again. The second
                // colour has an alpha of 200, so the quads are partly translucent.
                t.SetPixel(x, y, (x / 8 + y / 8) % 2 == 0 ? new Color32(255, 200, 40, 255) : new Color32(40, 160, 255, 200));
            }
        }

        t.Apply();
        return t;
    }

    /// <summary>The reference: raylib's own textured-quad call, one per quad, in raylib's frame.</summary>
    private sealed class RaylibQuads : IDisposable
    {
        private readonly Raylib_cs.Texture2D _texture;
        private readonly Vector2[] _positions;
        private readonly Rectangle _source;

        public RaylibQuads(Texture2D image, Vector2[] positions)
        {
            _positions = positions;
            // The struct is filled in by hand because the pixels come from memory. Size and format
            // must match the upload below, which supplies the Id.
            _texture = new Raylib_cs.Texture2D { Width = image.Width, Height = image.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            // Pinned so that the garbage collector cannot move the pixels while native code reads
            // them.
            fixed (byte* pixels = image.RawPixels)
            {
                _texture.Id = Rlgl.LoadTexture(pixels, image.Width, image.Height, PixelFormat.UncompressedR8G8B8A8, 1);
            }

            Raylib.SetTextureFilter(_texture, TextureFilter.Bilinear);

            _source = new Rectangle(0, 0, image.Width, image.Height);
        }

        /// <summary>
        /// Draws a complete raylib frame without the platform, so no engine work is mixed into the
        /// reference.
        /// </summary>
        public void Frame()
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.DarkBlue);
            foreach (var p in _positions)
            {
                Raylib.DrawTexturePro(_texture, _source, new Rectangle(p.X, p.Y, QuadSize, QuadSize), Vector2.Zero, 0f, Color.White);
            }

            Raylib.EndDrawing();
        }

        public void Dispose() => Raylib.UnloadTexture(_texture);
    }

    /// <summary>The measured side: one mesh per quad drawn through the device by an overlay over a camera's clear, in the engine's frame.</summary>
    private sealed class EngineQuads : IOverlayDrawable, IDisposable
    {
        private readonly Runtime _runtime;
        private readonly Mesh[] _meshes;
        private readonly Material _material;

        public EngineQuads(Runtime runtime, Texture2D image, Vector2[] positions)
        {
            _runtime = runtime;
            _material = new Material(ShaderNames.Sprite) { MainTexture = image };
            _meshes = positions.Select(p =>
            {
                // The quad's corners hold its window position, which is why Draw can pass the
                // identity matrix. The meshes are built once, so building them is not part of the
                // timed frames.
                var mesh = new Mesh();
                mesh.AddQuad(new Vector3(p.X, p.Y, 0), new Vector3(p.X + QuadSize, p.Y, 0), new Vector3(p.X + QuadSize, p.Y + QuadSize, 0), new Vector3(p.X, p.Y + QuadSize, 0),
                    new Color32(255, 255, 255, 255), Vector2.Zero, Vector2.UnitX, Vector2.One, new Vector2(0, 1));
                return mesh;
            }).ToArray();
            // From here on the runtime draws this object during the platform's frames, until
            // Dispose takes it off again.
            runtime.Rendering.AddOverlay(this);
            var camera = new Engine.Scene.SceneObject("camera").AddComponent<Camera>();
            // Close to raylib's DarkBlue (0, 82, 172), since 82 / 255 is about 0.32 and 172 / 255
            // about 0.67. The camera's clear is the counterpart of ClearBackground on the other
            // side.
            camera.BackgroundColor = new Engine.Maths.Color(0f, 0.32f, 0.67f, 1f);
        }

        public bool IsVisible => true;

        public int SortingOrder => 0;

        public void Draw(RenderContext context)
        {
            var device = context.Device;
            // Submits 5,000 separate meshes that share one material, leaving it to the device to
            // merge them. The draw call count that Run prints shows how far it did.
            foreach (var mesh in _meshes)
            {
                device.DrawMesh(mesh, Matrix4x4.Identity, _material);
            }
        }

        public void Dispose() => _runtime.Rendering.RemoveOverlay(this);
    }
}
