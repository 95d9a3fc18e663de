/*
 * Checks device components by the notifications they send to the scripts. A small Lua facade
 * stands at the receiving end and records each message, and Seen reads the record back as one
 * string. Acceleration comes from a simulated input source, so a test decides what the device
 * feels in each frame.
 */
using System.Numerics;
using System.Text;
using Engine.Headless;
using Engine.Input;
using Engine.Scene;
using Engine.Services;
using Host.Device;
using Host.Resources;
using Host.Shell;

namespace Host.Tests.Device;

public sealed class DeviceComponentTests : IDisposable
{
    /// <summary>
    /// SendNotification stores the message name, followed by a colon and the second argument when
    /// there is one.
    /// </summary>
    private const string Facade = """
        Facade = {}
        local instance = { seen = {} }
        function Facade.Instance() return instance end
        function instance:Startup() end
        function instance:SendNotification(args)
          table.insert(self.seen, args[1] .. (args[2] and (':' .. args[2]) or ''))
        end
        """;

    private readonly HeadlessRunner _run = new();
    private readonly SimulatedInput _input = new();

    public DeviceComponentTests()
    {
        Engine.Runtime.Current.Input.Source = _input;
        new SceneObject("boot").AddComponent<ResManager>();
        ResManager.instance.luaCache["Game.ApplicationFacade"] = Encoding.UTF8.GetBytes(Facade);
        LuaManager.Instance.Init();
        // Calling Seen as part of the wait also proves that the facade can be reached and starts
        // with an empty record.
        Assert.True(_run.StepUntilWithWallClock(() => LuaManager.Instance.initialized && Seen() == string.Empty, TimeSpan.FromSeconds(60)));
    }

    public void Dispose()
    {
        // This flag and the script cache hang on static instances, so both are put back for the
        // tests that follow.
        UserCenter.instance.luaInit = false;
        ResManager.instance.luaCache.Clear();
        _run.Dispose();
    }

    [Fact]
    public void AShakeIsReportedOnceWhenTheAccelerationFallsBack()
    {
        new SceneObject("shake").AddComponent<ShakePhone>();
        _input.UserAcceleration = new Vector3(0, 4, 0);
        _run.StepFrames(10);
        // Ten frames of strong acceleration report nothing; the message comes when the value falls
        // from 4 to 1, and once only, although three frames pass at 1.
        Assert.Equal(string.Empty, Seen());
        _input.UserAcceleration = new Vector3(0, 1, 0);
        _run.StepFrames(3);
        Assert.Equal("CMD_ONSHAKE", Seen());
    }

    [Fact]
    public void WarningsAndErrorsReachTheScriptsOnlyWhileTheyRun()
    {
        new SceneObject("log").AddComponent<CapturLogOutput>();
        Log.Warning("before the scripts");
        UserCenter.instance.luaInit = true;
        Log.Debug("plain");
        Log.Warning("careful");
        Log.Error("broken");
        // A warning arrives as 2 and an error as 1. The debug line is left out, and so is the
        // warning logged before luaInit was set; it is not sent later either.
        Assert.Equal("CAPTURE_LOG_OUTPUT:2,CAPTURE_LOG_OUTPUT:1", Seen());
    }

    private static string Seen() =>
        (string)LuaManager.Instance.mLua!.DoString("return table.concat(Facade.Instance().seen, ',')")!;
}
