/*
 * Runs short Lua scripts against the service classes and compares the answers with values read
 * from .NET. One test follows preferences from Lua to the file and back through a second store;
 * the other steps a fixed number of frames and checks clock, screen and device values.
 */
using Engine.Services;

namespace Lua.Tests.EngineSurface;

/// <summary>The static service classes scripts call: preferences, time, screen, device facts.</summary>
public sealed class ServiceTests
{
    /// <summary>
    /// The file path is taken while the host is alive, and the file is reopened after the host is
    /// disposed, so the second half can't be answered from the host's own memory.
    /// </summary>
    [Fact]
    public void PreferencesSetFromLuaAreReadBackAndSavedToTheStoreFile()
    {
        string file;
        using (var host = new LuaHost())
        {
            var read = host.Run("""
                Preferences.SetInt('volume', 7)
                Preferences.SetFloat('speed', 1.5)
                Preferences.SetString('name', 'ann')
                Preferences.Save()
                return Preferences.GetInt('volume') .. ',' .. Preferences.GetFloat('speed') .. ',' .. Preferences.GetString('name')
                    .. ',' .. tostring(Preferences.HasKey('missing')) .. ',' .. Preferences.GetInt('missing', 3)
                """);
            // The last two parts cover an absent key: HasKey gives false and GetInt returns the
            // fallback 3.
            Assert.Equal("7,1.5,ann,false,3", read);
            file = host.Runner.Runtime.Preferences.FilePath;
        }

        var reopened = new PreferenceStore(file);
        Assert.Equal(7, reopened.GetInt("volume"));
        Assert.Equal(1.5f, reopened.GetFloat("speed"));
        Assert.Equal("ann", reopened.GetString("name"));
    }

    [Fact]
    public void TimeScreenAndDeviceFactsMatchTheRunningHost()
    {
        using var host = new LuaHost();
        host.Runner.StepFrames(3);

        Assert.Equal(3L, host.Run("return Time.FrameCount"));
        Assert.Equal(1.0 / 60, Assert.IsType<double>(host.Run("return Time.DeltaTime")), 4);
        // Three frames of 1/60 s make 0.05 s.
        Assert.Equal(0.05, Assert.IsType<double>(host.Run("return Time.TimeSinceStart")), 4);
        Assert.Equal(0.5, host.Run("Time.TimeScale = 0.5 return Time.TimeScale"));
        Assert.Equal($"{Screen.Width}x{Screen.Height}", host.Run("return Screen.Width .. 'x' .. Screen.Height"));
        // Run returns a boxed value, and boxed numbers are equal only when their types match,
        // hence the casts to double and long.
        Assert.Equal((double)Screen.SafeArea.Width, host.Run("return Screen.SafeArea.Width"));
        Assert.Equal((long)Environment.ProcessorCount, host.Run("return DeviceInfo.ProcessorCount"));
        Assert.Equal(Environment.MachineName, host.Run("return DeviceInfo.DeviceName"));
    }
}
