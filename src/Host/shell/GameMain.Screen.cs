/*
 * Fits the rendered resolution and the frame rate to the device. AfterInit records the full screen
 * size when the privacy consent comes back; a new level from the reset event or a new size from
 * the platform then leads to ApplyDeviceLevel, which stores the level, sets the resolution and
 * announces the change. Scaling starts from defaultWidth and defaultHeight, so these two must hold
 * the full size, not a scaled one.
 */
using System.Collections;
using System.Globalization;
using Engine.Input;
using Engine.Loop;
using Engine.Services;

namespace Host.Shell;

/// <summary>The device profile: resolution by device level, frame rate, and screen sizes reported by the platform.</summary>
public sealed partial class GameMain
{
    private const string FrameRateKey = "PREFS_KEY_BOOL_HEIGHT_FRAME_RATE";
    private const string DeviceLevelKey = "DEVICELEVEL";
    private const float MiddleDivisor = 1.1f;
    private const float LowDivisor = 1.2f;
    private const int HighFrameRate = 60;
    private const int LowFrameRate = 45;
    private const float DensityIndependentDpi = 160f;

    /// <summary>The platform reports a new screen size as "WIDTHxHEIGHT" in density-independent units.</summary>
    public void OnScreenDpChanged(string text)
    {
        if (string.IsNullOrEmpty(text))
        {
            return;
        }

        CheckScreenDpChanged(text, false);
    }

    public void CheckScreenDpChanged(string text, bool isPixel)
    {
        if (text == screenDp)
        {
            return;
        }

        // Remembered before parsing, so a repeat of the same text is ignored even when it could
        // not be read; the old default size then stays in force.
        screenDp = text;
        var parts = text.Split('x');
        if (parts.Length < 2
            || !int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var width)
            || !int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var height))
        {
            return;
        }

        if (!isPixel)
        {
            // At 320 dpi the scale is 2, so "400x800" becomes 800 × 1600 pixels. Pixel input skips
            // this step.
            var scale = Screen.Dpi / DensityIndependentDpi;
            width = (int)MathF.Floor(width * scale);
            height = (int)MathF.Floor(height * scale);
        }

        defaultWidth = width;
        defaultHeight = height;
        InitScreenResolution();
    }

    /// <summary>
    /// The rendered size for a device level: the full size divided in single precision, truncated,
    /// so 1080 × 2400 gives 899 × 1999 at level 1 (the quotients fall just short of 900 × 2000).
    /// </summary>
    public static (int Width, int Height) SizeForLevel(int level, int width, int height)
    {
        // A level other than Middle or Low keeps the full size. Middle turns 1080 × 2400 into 981
        // × 2181.
        var divisor = level switch
        {
            (int)DeviceLevel.Middle => MiddleDivisor,
            (int)DeviceLevel.Low => LowDivisor,
            _ => 1f,
        };
        return divisor == 1f ? (width, height) : ((int)((float)width / divisor), (int)((float)height / divisor));
    }

    /// <summary>
    /// OnPrivacyBack runs this before TryGetSocketInfo, so the address, area and package version
    /// are in place for the first configuration request.
    /// </summary>
    private void AfterInit()
    {
        UserCenter.instance.AutoDeviceLevel();
        UserCenter.instance.AutoMath();
        // Read before the resolution is changed; reading it afterwards would scale an already
        // scaled size.
        defaultWidth = Screen.Width;
        defaultHeight = Screen.Height;
        InitScreenResolution();
        Input.MultiTouchEnabled = false;
        UserCenter.instance.isHeightFrameRate = Preferences.GetInt(FrameRateKey, 1) != 0;
        Time.TargetFrameRate = UserCenter.instance.isHeightFrameRate ? HighFrameRate : LowFrameRate;
        Screen.SleepTimeout = ScreenState.NeverSleep;
        UserCenter.webUrl = webUrl;
        UserCenter.gameArea = gameArea;
        UserCenter.packageVersion = Application.Version;
    }

    private void InitScreenResolution() => ApplyDeviceLevel(UserCenter.deviceLevel);

    /// <summary>
    /// The level is the first event argument. A missing or unconvertible one throws, and
    /// DispatchEvent logs it, leaving level and resolution as they were.
    /// </summary>
    private object? OnResetResolution(object?[] args)
    {
        ApplyDeviceLevel(Convert.ToInt32(args[0], CultureInfo.InvariantCulture));
        return null;
    }

    private void ApplyDeviceLevel(int level)
    {
        Preferences.SetInt(DeviceLevelKey, level);
        // Set before the dispatch, which runs its listeners synchronously, so they already read
        // the new level.
        UserCenter.deviceLevel = level;
        EventDispatcher.GameWorld.DispatchEvent(ControllerCommand.CMD_RESET_LOD);
        var (width, height) = SizeForLevel(level, defaultWidth, defaultHeight);
        Screen.SetResolution(width, height, true);
        StartRoutine(AnnounceScreenSize());
    }

    /// <summary>
    /// Lets two frame ends pass after SetResolution before telling host listeners, and the scripts
    /// only once they are initialised.
    /// </summary>
    private IEnumerator AnnounceScreenSize()
    {
        yield return WaitForEndOfFrame.Instance;
        yield return WaitForEndOfFrame.Instance;
        EventDispatcher.GameWorld.DispatchEvent(ControllerCommand.CMD_SCREEN_SIZE_CHANGE);
        if (UserCenter.instance.luaInit)
        {
            LuaManager.Instance.SendNotification(ControllerCommand.CMD_SCREEN_SIZE_CHANGE);
        }
    }

    private object? OnFrameRate(object?[] args)
    {
        var flag = Convert.ToInt32(args[0], CultureInfo.InvariantCulture);
        // Stored as a number that AfterInit reads at the next start; with nothing stored it
        // assumes 1, the high rate.
        Preferences.SetInt(FrameRateKey, flag);
        UserCenter.instance.isHeightFrameRate = flag != 0;
        Time.TargetFrameRate = flag != 0 ? HighFrameRate : LowFrameRate;
        return null;
    }
}
