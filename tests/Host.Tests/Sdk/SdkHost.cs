using System.Text;
using Engine.Headless;
using Engine.Scene;
using Engine.Services;
using Host.Resources;
using Host.Sdk;
using Host.Sdk.AntiAddiction;
using Host.Sdk.Combine;
using Host.Sdk.Privacy;
using Host.Shell;
using HostTestSupport;
using Lua;

namespace Host.Tests.Sdk;

/// <summary>
/// A fresh boot of the SDK layer: a headless runtime, a recording native bridge, the SDK facades and
/// managers made anew, and (when asked) the Lua host bridge running a facade that keeps every
/// notification's arguments, so tests read them back as the scripts see them.
/// </summary>
internal sealed class SdkHost : IDisposable
{
    private const string Facade = """
        Facade = {}
        local instance = { received = {} }
        function Facade.Instance() return instance end
        function instance:Startup() end
        function instance:SendNotification(args) table.insert(self.received, args) end
        """;

    private readonly bool _scripts;

    public SdkHost(bool scripts = true)
    {
        _scripts = scripts;
        Log.WriteToConsole = false;
        SdkLayer.Reset();
        NativeSdkBridge.Current = Bridge;
        if (!scripts)
        {
            return;
        }

        new SceneObject("res").AddComponent<ResManager>();
        ResManager.instance.luaCache["Game.ApplicationFacade"] = Encoding.UTF8.GetBytes(Facade);
        LuaManager.Instance.Init();
        if (!Run.StepUntilWithWallClock(() => LuaManager.Instance.initialized, TimeSpan.FromSeconds(60)))
        {
            // The runtime is the process's: a fixture that fails to set up must still let it go.
            Dispose();
            Assert.Fail("the facade did not start");
        }
    }

    public HeadlessRunner Run { get; } = new();

    public RecordingSdkBridge Bridge { get; } = new();

    /// <summary>The names of the notifications so far, oldest first.</summary>
    public List<string> Names => Enumerable.Range(1, Count).Select(i => (string)Lua($"return Facade.Instance().received[{i}][1]")!).ToList();

    private int Count => (int)(long)Lua("return #Facade.Instance().received")!;

    /// <summary>Evaluates a Lua expression over notification <paramref name="index"/> (0-based), bound to <c>n</c>.</summary>
    public object? Read(int index, string expression) =>
        Lua($"local n = Facade.Instance().received[{index + 1}] return {expression}");

    public object? Lua(string code) => LuaManager.Instance.mLua!.DoString(code);

    /// <summary>Delivers an answer the way the native side does: a message with one JSON text to the named object.</summary>
    public void Answer(string receiver, string method, string json)
    {
        var target = SceneObject.Find(receiver);
        Assert.NotNull(target);
        target.SendMessage(method, json);
    }

    public void Dispose()
    {
        UserCenter.instance.luaInit = false;
        NativeSdkBridge.Current = null;
        if (_scripts)
        {
            // Only then is there a resource manager; asking for one otherwise would make a detached one.
            ResManager.instance.luaCache.Clear();
        }

        SdkLayer.Reset();
        Run.Dispose();
    }
}
