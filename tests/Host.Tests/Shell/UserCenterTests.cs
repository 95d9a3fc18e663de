/*
 * Covers UserCenter's device level, screen insets, configuration address, and its calls to the
 * event bus, application and clipboard. Values are read back from both the static members and
 * Preferences, since stored values take precedence over measured ones. Much of this state is
 * static, so tests that replace a delegate or address put it back.
 */
using Engine.Headless;
using Engine.Scene;
using Engine.Services;
using Host.Shell;

namespace Host.Tests.Shell;

public sealed class UserCenterTests : IDisposable
{
    private readonly HeadlessRunner _run = new();

    public void Dispose()
    {
        // NotchHeight is a static delegate that one test replaces, even with one that throws; left
        // in place it would reach later tests.
        UserCenter.NotchHeight = static () => HostSettings.Current.NotchHeight;
        _run.Dispose();
    }

    /// <summary>
    /// The pairs sit on either side of a bound. With 8 cores, 2500 MHz gives level 2 and 2501 gives
    /// 3, unless memory is down at 3499. With 4 cores, 2100 gives 1 and 2101 gives 2, while 3 cores
    /// stay at 1 for the same frequency.
    /// </summary>
    [Theory]
    [InlineData(8, 2500, 6000, 2)]
    [InlineData(8, 2501, 6000, 3)]
    [InlineData(8, 2501, 3499, 2)]
    [InlineData(4, 2101, 2500, 2)]
    [InlineData(4, 2100, 2500, 1)]
    [InlineData(3, 2101, 2500, 1)]
    public void DeviceLevelsUseStrictFrequencyBounds(int cores, int mhz, int memory, int level) =>
        Assert.Equal(level, UserCenter.LevelFor(cores, mhz, memory));

    [Fact]
    public void AStoredDeviceLevelWinsAndAMeasuredOneIsStored()
    {
        Preferences.SetInt("DEVICELEVEL", 1);
        UserCenter.instance.AutoDeviceLevel();
        Assert.Equal(1, UserCenter.deviceLevel);

        // With the key gone the level has to be worked out from the device. The expected value
        // comes from LevelFor with the same inputs, so the test holds on any machine.
        Preferences.DeleteKey("DEVICELEVEL");
        UserCenter.instance.AutoDeviceLevel();
        Assert.Equal(UserCenter.LevelFor(DeviceInfo.ProcessorCount, DeviceInfo.ProcessorFrequency, DeviceInfo.SystemMemorySize), UserCenter.deviceLevel);
        Assert.Equal(UserCenter.deviceLevel, Preferences.GetInt("DEVICELEVEL"));
    }

    [Fact]
    public void TheNotchIsCappedAtSeventyPixelsAndStored()
    {
        // A notch of 96 is cut to 70. The bottom inset becomes 0 and is stored too; HasKey is
        // needed because a stored 0 could not be told from a missing key by its value.
        UserCenter.NotchHeight = static () => 96;
        UserCenter.instance.AutoMath();
        Assert.Equal(70, UserCenter.SpecialScreenTopPixel);
        Assert.Equal(70, Preferences.GetInt(UserCenter.pfKeyScreenTop));
        Assert.Equal(0, UserCenter.SpecialScreenBottomPixel);
        Assert.True(Preferences.HasKey(UserCenter.pfKeyScreenBot));

        // The throwing delegate proves that the second AutoMath takes stored values and does not
        // measure. The 12 written straight to Preferences shows that the bottom inset is read from
        // there as well.
        UserCenter.NotchHeight = static () => throw new InvalidOperationException("not asked again");
        Preferences.SetInt(UserCenter.pfKeyScreenBot, 12);
        UserCenter.instance.AutoMath();
        Assert.Equal((70, 12), (UserCenter.SpecialScreenTopPixel, UserCenter.SpecialScreenBottomPixel));
    }

    [Fact]
    public void SetScreenMathStoresAndAnnouncesTheInsets()
    {
        var heard = 0;
        MyEventHandlerX listener = _ => heard++;
        EventDispatcher.GameWorld.AddEventListener(ControllerCommand.CMD_UPDATE_TOP_UI, listener);
        // The dispatcher is shared, so the listener must come off even when the call throws.
        try
        {
            UserCenter.instance.SetScreenMath(40, 20);
        }
        finally
        {
            EventDispatcher.GameWorld.RemoveEventListener(ControllerCommand.CMD_UPDATE_TOP_UI, listener);
        }

        Assert.Equal(1, heard);
        Assert.Equal((40, 20), (Preferences.GetInt(UserCenter.pfKeyScreenTop), Preferences.GetInt(UserCenter.pfKeyScreenBot)));
    }

    [Fact]
    public void TheConfigurationUrlCarriesVersionAndArea()
    {
        // These three are static, so they are saved here and restored in the finally block.
        var (url, version, area) = (UserCenter.webUrl, UserCenter.packageVersion, UserCenter.gameArea);
        try
        {
            UserCenter.webUrl = "https://example.test/api/get_login_address.php";
            UserCenter.packageVersion = "1.2.0";
            UserCenter.gameArea = GameArea.Main;
            // The version follows as v and the area as its number, with GameArea.Main giving 4.
            Assert.Equal("https://example.test/api/get_login_address.php?v=1.2.0&area=4", UserCenter.trueWebUrl);
        }
        finally
        {
            (UserCenter.webUrl, UserCenter.packageVersion, UserCenter.gameArea) = (url, version, area);
        }
    }

    [Fact]
    public void ClosingTheInitPanelAndQuittingGoThroughTheBusAndTheApplication()
    {
        var closed = false;
        MyEventHandlerX listener = _ => closed = true;
        EventDispatcher.GameWorld.AddEventListener(ControllerCommand.CLOSE_INIT_PANEL, listener);
        UserCenter.instance.CloseInitPanel();
        EventDispatcher.GameWorld.RemoveEventListener(ControllerCommand.CLOSE_INIT_PANEL, listener);
        Assert.True(closed);

        UserCenter.instance.AddPreLoadAsset("default");
        Assert.Contains("default", UserCenter.instance.preLoadAssetsList);
        UserCenter.instance.CloseApp();
        Assert.True(Application.IsQuitting);
    }

    [Fact]
    public void CopyingWithoutAClipboardLogsAnError()
    {
        using var log = new LogCapture();
        // With no backend the copy must end in a logged error, not an exception, which would fail
        // the test here.
        Clipboard.Backend = null;
        UserCenter.CopyToClipboard("text");
        Assert.Contains(log.Errors, e => e.Contains("clipboard"));
    }
}
