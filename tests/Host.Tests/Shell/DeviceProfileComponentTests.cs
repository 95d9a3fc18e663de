/*
 * Checks how scene components follow the device level and the screen insets held in UserCenter.
 * Each test builds a small object tree on a headless runner, changes UserCenter and then reads
 * back active flags or rectangle offsets. The detail test also sends the reset event over the
 * shared GameWorld bus, while the fitter test needs only the call to SetScreenMath. The device
 * level is static, so it outlives a test and has to be put back.
 */
using System.Numerics;
using Engine.Headless;
using Engine.Scene;
using Host.Shell;

namespace Host.Tests.Shell;

public sealed class DeviceProfileComponentTests : IDisposable
{
    private readonly HeadlessRunner _run = new();
    /// <summary>
    /// Read when the test object is created, before a test body can change the static level, so
    /// Dispose can restore it.
    /// </summary>
    private readonly int _level = UserCenter.deviceLevel;

    public void Dispose()
    {
        UserCenter.deviceLevel = _level;
        _run.Dispose();
    }

    [Fact]
    public void DetailObjectsFollowTheDeviceLevel()
    {
        var root = new SceneObject("scene");
        // The tree stays inactive until the level is set, so the first assertion shows what
        // activation alone does at level 2.
        root.SetActive(false);
        var high = Child(root, "high", DeviceLOD.HeightTag);
        var middle = Child(root, "middle", DeviceLOD.MiddleTag);
        var low = Child(root, "low", DeviceLOD.LowTag);
        high.SetActive(false);
        var lod = root.AddComponent<DeviceLOD>();

        UserCenter.deviceLevel = 2;
        root.SetActive(true);
        Assert.Equal((false, true, false), (high.ActiveSelf, middle.ActiveSelf, low.ActiveSelf));

        UserCenter.deviceLevel = 3;
        EventDispatcher.GameWorld.DispatchEvent(ControllerCommand.CMD_RESET_LOD);
        Assert.Equal((true, true, false), (high.ActiveSelf, middle.ActiveSelf, low.ActiveSelf));

        UserCenter.deviceLevel = 1;
        // A disabled component ignores the event: high stays on although the level is now 1.
        // Enabling it again applies the missed level without a new event.
        lod.Enabled = false;
        EventDispatcher.GameWorld.DispatchEvent(ControllerCommand.CMD_RESET_LOD);
        Assert.True(high.ActiveSelf);
        lod.Enabled = true;
        Assert.Equal((false, false, true), (high.ActiveSelf, middle.ActiveSelf, low.ActiveSelf));
    }

    [Fact]
    public void SafeAreaFittersMoveTheirEdgesByTheInsets()
    {
        var canvas = new SceneObject("canvas", rectTransform: true).RectTransform!;
        canvas.SizeDelta = new Vector2(1080, 1920);
        var both = Stretched(canvas, "both").AddComponent<SpecialScreenMatch>();
        var topOnly = Stretched(canvas, "top").AddComponent<SpecialScreenMatchWithBool>();
        topOnly.isTop = true;

        UserCenter.instance.SetScreenMath(40, 20);
        Assert.Equal((new Vector2(0, -40), new Vector2(0, 20)), (both.SceneObject.RectTransform!.OffsetMax, both.SceneObject.RectTransform.OffsetMin));
        Assert.Equal((new Vector2(0, -40), Vector2.Zero), (topOnly.SceneObject.RectTransform!.OffsetMax, topOnly.SceneObject.RectTransform.OffsetMin));
        // The insets 40 and 20 come off the full height, leaving 1860.
        Assert.Equal(1920 - 60, both.SceneObject.RectTransform.Rect.Height);
    }

    private static SceneObject Child(SceneObject parent, string name, string tag)
    {
        var child = new SceneObject(name) { Tag = tag };
        child.Transform.SetParent(parent.Transform);
        return child;
    }

    private static SceneObject Stretched(RectTransform parent, string name)
    {
        var obj = new SceneObject(name, rectTransform: true);
        var rect = obj.RectTransform!;
        rect.SetParent(parent, worldPositionStays: false);
        // Anchors on the parent's corners with a zero size delta make both offsets zero, so a
        // later offset comes from the fitter.
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.SizeDelta = Vector2.Zero;
        return obj;
    }
}
