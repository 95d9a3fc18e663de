using System.Numerics;
using Engine;
using Engine.Content;
using Engine.Desktop;
using Engine.Desktop.Windowing;
using Engine.Maths;
using Engine.Rendering;
using Engine.Scene;
using Engine.Skeletal;
using Engine.UI;
using TestSupport;

namespace Host.Tests.Game;

/// <summary>
/// The sample game's skeletal hero, loaded from the built game content, drawn in a real window on a
/// virtual display: in its setup pose, mid-attack and at the height of its hurt tint as world
/// skeletons, as a UI skeleton inside a panel whose mask cuts it off, and as world skeletons seen
/// only inside, or only outside, a sprite mask.
/// </summary>
public sealed class HeroScreenshotTests : IDisposable
{
    private const int Width = 1280;
    private const int Height = 480;
    private const int Ground = 90;
    private static readonly Color Backdrop = new(0.16f, 0.2f, 0.3f, 1f);

    private readonly VirtualDisplay _display = VirtualDisplay.Ensure();
    private readonly LoopbackFileServer _server = new(GameContent.Output);
    private readonly Runtime _runtime;
    private readonly DesktopPlatform _window;
    private readonly ContentSystem _content;

    public HeroScreenshotTests()
    {
        var root = Path.Combine(Path.GetTempPath(), "hero-shots", Guid.NewGuid().ToString("N"));
        _runtime = new Runtime(new RuntimeOptions { PersistentDataPath = root });
        _window = new DesktopPlatform(_runtime, new DesktopOptions { Title = "Hero", Width = Width, Height = Height, LimitFrameRate = false, Audio = false });
        _content = new ContentSystem(new ContentSettings
        {
            CatalogPublicKey = GameContent.Result.PublicKey,
            BuiltInPath = GameContent.Result.StreamingPath,
            CachePath = Path.Combine(root, "cache"),
        });
        Wait(_content.LoadCatalog(_server.BaseAddress + "catalog.json"));
    }

    public void Dispose()
    {
        _content.Dispose();
        _window.Dispose();
        _runtime.Dispose();
        _server.Dispose();
        _display.Dispose();
    }

    [Fact]
    public void The_hero_in_its_setup_pose_mid_attack_hurt_and_inside_a_masked_panel()
    {
        var data = Wait(_content.LoadAsset<SkeletonData>("game/skeletons/hero")).Result!;
        Camera();
        _window.RunFrame();
        var emptyFrame = _window.Device.DrawCalls;

        var setup = Hero(data, 180, "swordsman");
        var attack = Hero(data, 480, "swordsman");
        Freeze(attack.Player!.SetAnimation(0, "attack", false), 0.34f);
        var hurt = Hero(data, 780, "swordsman");
        Freeze(hurt.Player!.SetAnimation(0, "idle", true), 0f);
        Freeze(hurt.Player.SetAnimation(1, "hurt", false), 0.08f);

        // One call per run of slots sharing a page and blend: the multiplied shadow, then the rest
        // of the figure, and mid-attack the added slash too; the shadow keeps figures from merging.
        _window.RunFrame();
        Assert.Equal(emptyFrame + 2 + 3 + 2, _window.Device.DrawCalls);

        // A panel at the right whose mask shows the mage from the waist up.
        var panel = Panel(new Rect(980, 170, 240, 200));
        var image = new SceneObject("mage", rectTransform: true).AddComponent<SkeletonImage>();
        image.RectTransform.SetParent(panel, worldPositionStays: false);
        image.RectTransform.SizeDelta = new Vector2(200, 240);
        image.RectTransform.AnchoredPosition = new Vector2(0, -150);
        image.SkeletonData = data;
        image.Skin = "mage";
        image.Animation = "idle";
        image.TimeScale = 0f;
        image.Initialize();

        for (var i = 0; i < 3; i++)
        {
            _window.RunFrame();
        }

        var shot = _window.CaptureWindow();
        Save(shot, "skeleton-hero.png");

        // The setup pose: the face's skin tone under the helmet, the swordsman's red tunic at the chest.
        var face = setup.Skeleton!.FindBone("head")!.LocalToWorld(new Vector2(22, 0));
        var skin = new Color32(243, 200, 154, 255);
        Assert.True(Count(shot, 180 + (int)face.X, Ground + (int)face.Y, 8, p => IsNear(p, skin, 60)) > 100, "the face is drawn at the head");
        var tunic = Average(shot, 180, Ground + 150, 6);
        Assert.True(tunic.R > tunic.G + 80, $"the tunic is red, found {tunic}");

        // Mid-attack the blade strikes forward, where the setup pose has nothing.
        var blade = BladeTip(attack);
        Assert.True(Ink(shot, 480 + (int)blade.X, Ground + (int)blade.Y, 4) > 20, "the striking blade is drawn");
        Assert.Equal(0, Ink(shot, 180 + (int)blade.X, Ground + (int)blade.Y, 4));
        Assert.True(Ink(shot, 180 + (int)BladeTip(setup).X, Ground + (int)BladeTip(setup).Y, 4) > 20, "the resting blade is drawn");

        // At the height of the hurt tint the face turns red.
        var hurtFace = hurt.Skeleton!.FindBone("head")!.LocalToWorld(new Vector2(22, 0));
        Assert.Equal(0, Count(shot, 780 + (int)hurtFace.X, Ground + (int)hurtFace.Y, 8, p => IsNear(p, skin, 60)));
        Assert.True(Count(shot, 780 + (int)hurtFace.X, Ground + (int)hurtFace.Y, 8, p => p.R > p.G + 100) > 100, "the hurt face is tinted red");

        // Inside the panel the mage shows; just below the panel, where its legs would be, nothing.
        Assert.True(Ink(shot, 1100, 270, 40) > 1000, "the mage is drawn inside the panel");
        Assert.Equal(0, Ink(shot, 1100, 140, 20));
        var hat = Average(shot, 1100, 340, 3);
        Assert.True(hat.B > hat.R + 40, $"the mage's blue hat is drawn, found {hat}");
    }

    [Fact]
    public void World_heroes_show_only_inside_or_only_outside_a_sprite_masks_round_window()
    {
        var data = Wait(_content.LoadAsset<SkeletonData>("game/skeletons/hero")).Result!;
        Camera();

        // Each mask takes the renderers sorted in its range: the left window the first hero, the right one the second.
        const int Chest = Ground + 150;
        Porthole(400, Chest, back: 0, front: 10);
        Porthole(880, Chest, back: 20, front: 30);
        var seenThrough = Hero(data, 400, "swordsman");
        seenThrough.SortingOrder = 5;
        seenThrough.MaskInteraction = SpriteMaskInteraction.VisibleInsideMask;
        var cutOut = Hero(data, 880, "swordsman");
        cutOut.SortingOrder = 25;
        cutOut.MaskInteraction = SpriteMaskInteraction.VisibleOutsideMask;
        _window.RunFrame();
        _window.RunFrame();
        var shot = _window.CaptureWindow();
        Save(shot, "skeleton-sprite-mask.png");

        // Inside the left window the red tunic; below it, at the shins, nothing of that hero.
        var tunic = Average(shot, 400, Chest, 6);
        Assert.True(tunic.R > tunic.G + 80, $"the tunic shows through the window, found {tunic}");
        var shin = Shin(seenThrough);
        Assert.True(Vector2.Distance(shin, new Vector2(0, 150)) > PortholeRadius + 10, "the shin is outside the window");
        Assert.Equal(0, Ink(shot, 400 + (int)shin.X, Ground + (int)shin.Y, 4));

        // The right hero is drawn all round its window and not inside it.
        Assert.True(Ink(shot, 880 + (int)shin.X, Ground + (int)shin.Y, 4) > 20, "the cut-out hero's shin is drawn");
        Assert.Equal(0, Ink(shot, 880, Chest, PortholeRadius * 2 / 3));
    }

    private const int PortholeRadius = 60;

    private static void Camera()
    {
        var camera = new SceneObject("camera").AddComponent<Camera>();
        camera.OrthographicSize = Height / 2f;
        camera.BackgroundColor = Backdrop;
        camera.Transform.LocalPosition = new Vector3(Width / 2f, Height / 2f, -10);
    }

    private static void Porthole(int x, int y, int back, int front)
    {
        var mask = new SceneObject("porthole " + x).AddComponent<SpriteMask>();
        mask.Sprite = new Sprite(Shapes.Disc(PortholeRadius * 2), new Rect(0, 0, PortholeRadius * 2, PortholeRadius * 2), new Vector2(0.5f, 0.5f), Vector4.Zero, 1f);
        mask.Transform.LocalPosition = new Vector3(x, y, 0);
        mask.IsCustomRangeActive = true;
        mask.BackSortingOrder = back;
        mask.FrontSortingOrder = front;
    }

    /// <summary>The middle of the front shin's image, in the hero's own units.</summary>
    private static Vector2 Shin(SkeletonRenderer hero)
    {
        var slot = hero.Skeleton!.FindSlot("shinFront")!;
        Span<Vector2> corners = stackalloc Vector2[4];
        ((ImageAttachment)slot.Attachment!).ComputeWorldVertices(slot.Bone, corners);
        return (corners[0] + corners[1] + corners[2] + corners[3]) / 4;
    }

    private T Wait<T>(T operation)
        where T : ContentOperation
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!operation.IsDone && clock.Elapsed < TimeSpan.FromSeconds(30))
        {
            _window.RunFrame();
        }

        Assert.True(operation.Succeeded, operation.Error);
        return operation;
    }

    private static SkeletonRenderer Hero(SkeletonData data, int x, string skin)
    {
        var renderer = new SceneObject("hero " + x).AddComponent<SkeletonRenderer>();
        renderer.Transform.LocalPosition = new Vector3(x, Ground, 0);
        renderer.SkeletonData = data;
        renderer.Skin = skin;
        renderer.TimeScale = 0f;
        renderer.Initialize();
        return renderer;
    }

    private static void Freeze(TrackAnimation entry, float time) => entry.TrackTime = time;

    /// <summary>The middle of the weapon image's top edge, a little inside it.</summary>
    private static Vector2 BladeTip(SkeletonRenderer hero)
    {
        var slot = hero.Skeleton!.FindSlot("weapon")!;
        Span<Vector2> corners = stackalloc Vector2[4];
        ((ImageAttachment)slot.Attachment!).ComputeWorldVertices(slot.Bone, corners);
        var top = (corners[1] + corners[2]) / 2;
        var bottom = (corners[0] + corners[3]) / 2;
        return top + (bottom - top) * 0.08f;
    }

    private static RectTransform Panel(Rect area)
    {
        var canvas = new SceneObject("canvas", rectTransform: true).AddComponent<Canvas>();
        var panel = new SceneObject("panel", rectTransform: true);
        panel.Transform.SetParent(canvas.Transform, worldPositionStays: false);
        var rect = panel.RectTransform!;
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.Zero;
        rect.Pivot = Vector2.Zero;
        rect.SizeDelta = new Vector2(area.Width, area.Height);
        rect.AnchoredPosition = new Vector2(area.X, area.Y);
        panel.AddComponent<Image>().Color = new Color(0.36f, 0.42f, 0.58f, 1f);
        panel.AddComponent<Mask>();

        // The mage's rect hangs from the panel's centre.
        var centre = new SceneObject("centre", rectTransform: true).RectTransform!;
        centre.SetParent(rect, worldPositionStays: false);
        return centre;
    }

    private static Color32 Average(Texture2D shot, int x, int y, int radius)
    {
        int r = 0, g = 0, b = 0, n = 0;
        for (var dy = -radius; dy <= radius; dy++)
        {
            for (var dx = -radius; dx <= radius; dx++)
            {
                var p = shot.GetPixel(x + dx, y + dy);
                r += p.R;
                g += p.G;
                b += p.B;
                n++;
            }
        }

        return new Color32((byte)(r / n), (byte)(g / n), (byte)(b / n), 255);
    }

    /// <summary>Pixels in the square around (x, y) that are not the backdrop or the panel.</summary>
    private static int Ink(Texture2D shot, int x, int y, int radius)
    {
        Color32[] plain = [Backdrop, new Color(0.36f, 0.42f, 0.58f, 1f)];
        return Count(shot, x, y, radius, p => plain.All(c => !IsNear(p, c, 24)));
    }

    private static int Count(Texture2D shot, int x, int y, int radius, Func<Color32, bool> matches)
    {
        var count = 0;
        for (var dy = -radius; dy <= radius; dy++)
        {
            for (var dx = -radius; dx <= radius; dx++)
            {
                count += matches(shot.GetPixel(x + dx, y + dy)) ? 1 : 0;
            }
        }

        return count;
    }

    private static bool IsNear(Color32 a, Color32 b, int tolerance) =>
        Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B) <= tolerance;

    private static void Save(Texture2D shot, string name)
    {
        var folder = Directory.CreateDirectory(Path.Combine(AppContext.BaseDirectory, "screenshots")).FullName;
        File.WriteAllBytes(Path.Combine(folder, name), shot.EncodeToPng());
    }
}
