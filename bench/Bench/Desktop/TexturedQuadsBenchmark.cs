using System.Diagnostics;
using System.Numerics;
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
/// 5,000 textured quads a frame in one window: first drawn by plain raylib calls, then through the
/// engine's render device (one mesh per quad, batched by the device), frames per second of each.
/// </summary>
public sealed unsafe class TexturedQuadsBenchmark : IBenchmark
{
    private const int QuadCount = 5000;
    private const int QuadSize = 24;
    private const int WindowWidth = 1280;
    private const int WindowHeight = 720;
    private const double Target = 0.7;
    private static readonly TimeSpan Warmup = TimeSpan.FromSeconds(1);
    private static readonly TimeSpan Measure = TimeSpan.FromSeconds(4);

    public string Name => "desktop-quads";

    public string Description => "5,000 textured quads per frame: engine renderer vs plain raylib (frames per second)";

    public bool Run(TextWriter output)
    {
        using var display = VirtualDisplay.Ensure(WindowWidth, WindowHeight);
        Log.WriteToConsole = false;
        var random = new Random(7);
        var positions = Enumerable.Range(0, QuadCount)
            .Select(_ => new Vector2(random.Next(0, WindowWidth - QuadSize), random.Next(0, WindowHeight - QuadSize)))
            .ToArray();

        using var runtime = new Runtime(new RuntimeOptions { PersistentDataPath = Path.Combine(Path.GetTempPath(), "bench-desktop") });
        using var platform = new DesktopPlatform(runtime, new DesktopOptions { Title = "Benchmark", Width = WindowWidth, Height = WindowHeight, Resizable = false, LimitFrameRate = false, Audio = false });
        using var image = Checker();

        var raylibFps = MeasureRaylib(image, positions);
        var engineFps = MeasureEngine(runtime, platform, image, positions);
        var ratio = engineFps / raylibFps;

        output.WriteLine($"   plain raylib (DrawTexturePro): {raylibFps,8:0.0} fps");
        output.WriteLine($"   engine renderer (DrawMesh):    {engineFps,8:0.0} fps  ({platform.Device.DrawCalls} draw calls in the last frame)");
        output.WriteLine($"   ratio engine/raylib:           {ratio,8:0.00}   target >= {Target:0.00}");
        return ratio >= Target;
    }

    private static double MeasureRaylib(Texture2D image, Vector2[] positions)
    {
        var texture = new Raylib_cs.Texture2D { Width = image.Width, Height = image.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        fixed (byte* pixels = image.RawPixels)
        {
            texture.Id = Rlgl.LoadTexture(pixels, image.Width, image.Height, PixelFormat.UncompressedR8G8B8A8, 1);
        }

        var source = new Rectangle(0, 0, image.Width, image.Height);
        var fps = Frames(() =>
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.DarkBlue);
            foreach (var p in positions)
            {
                Raylib.DrawTexturePro(texture, source, new Rectangle(p.X, p.Y, QuadSize, QuadSize), Vector2.Zero, 0f, Color.White);
            }

            Raylib.EndDrawing();
        });
        Raylib.UnloadTexture(texture);
        return fps;
    }

    private static double MeasureEngine(Runtime runtime, DesktopPlatform platform, Texture2D image, Vector2[] positions)
    {
        var material = new Material(ShaderNames.Sprite) { MainTexture = image };
        var meshes = positions.Select(p =>
        {
            var mesh = new Mesh();
            mesh.AddQuad(new Vector3(p.X, p.Y, 0), new Vector3(p.X + QuadSize, p.Y, 0), new Vector3(p.X + QuadSize, p.Y + QuadSize, 0), new Vector3(p.X, p.Y + QuadSize, 0),
                new Color32(255, 255, 255, 255), Vector2.Zero, Vector2.UnitX, Vector2.One, new Vector2(0, 1));
            return mesh;
        }).ToArray();
        var overlay = new QuadOverlay(meshes, material);
        runtime.Rendering.AddOverlay(overlay);
        var fps = Frames(() => platform.RunFrame());
        runtime.Rendering.RemoveOverlay(overlay);
        return fps;
    }

    private static double Frames(Action frame)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < Warmup)
        {
            frame();
        }

        var frames = 0;
        clock.Restart();
        while (clock.Elapsed < Measure)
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
                t.SetPixel(x, y, (x / 8 + y / 8) % 2 == 0 ? new Color32(255, 200, 40, 255) : new Color32(40, 160, 255, 200));
            }
        }

        t.Apply();
        return t;
    }

    private sealed class QuadOverlay(Mesh[] meshes, Material material) : IOverlayDrawable
    {
        public bool IsVisible => true;

        public int SortingOrder => 0;

        public void Draw(RenderContext context)
        {
            var device = context.Device;
            device.Clear(new Engine.Maths.Color(0f, 0.32f, 0.67f, 1f));
            foreach (var mesh in meshes)
            {
                device.DrawMesh(mesh, Matrix4x4.Identity, material);
            }
        }
    }
}
