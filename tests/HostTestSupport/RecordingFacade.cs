using System.Text;
using Engine.Headless;
using Engine.Scene;
using Engine.Services;
using Host.Net;
using Host.Resources;
using Host.Shell;
using Lua;

namespace HostTestSupport;

/// <summary>
/// A headless runtime with the Lua host bridge running a facade that records every notification as
/// one line: the name and the arguments separated by spaces, a byte buffer as "buffer:" + hex + "@" +
/// read position, a host map as "map#" + its length, any other value by <c>tostring</c>. A received
/// message with function id 99 makes the facade raise an error.
/// </summary>
public sealed class RecordingFacade : IDisposable
{
    private const string Script = """
        Facade = {}
        local instance = { received = {} }
        function Facade.Instance() return instance end
        function instance:Startup() end
        function instance:SendNotification(args)
          if args[1] == "CMD_RECEIVE_FROM_SERVER" and args[4] == 99 then error("script broke") end
          local parts = {}
          for i = 1, #args do
            local v = args[i]
            local meta = type(v) == "userdata" and getmetatable(v) or nil
            if meta and meta.__name == "ByteBuffer" then
              local hex = v:ToArray():gsub(".", function(c) return string.format("%02x", c:byte()) end)
              v = "buffer:" .. hex .. "@" .. v.ReadPosition
            elseif meta and meta.__len then
              v = "map#" .. #v
            end
            parts[i] = tostring(v)
          end
          table.insert(self.received, table.concat(parts, " "))
        end
        """;

    public RecordingFacade()
    {
        Log.WriteToConsole = false;
        Utils.codeIdx = 0;
        MsgManager._instance = null;
        Run.Runtime.Application.ReachabilityOverride = NetworkReachability.ViaLocalAreaNetwork;
        new SceneObject("res").AddComponent<ResManager>();
        ResManager.instance.luaCache["Game.ApplicationFacade"] = Encoding.UTF8.GetBytes(Script);
        LuaManager.Instance.Init();
        if (!Run.StepUntilWithWallClock(() => LuaManager.Instance.initialized, TimeSpan.FromSeconds(60)))
        {
            // The runtime is the process's: a fixture that fails to set up must still let it go.
            Dispose();
            Assert.Fail("the facade did not start");
        }
    }

    public HeadlessRunner Run { get; } = new();

    /// <summary>Every notification so far, oldest first.</summary>
    public List<string> Received
    {
        get
        {
            var table = (LuaTable)DoString("return Facade.Instance().received")!;
            var lines = new List<string>();
            for (var i = 1; i <= table.Length; i++)
            {
                lines.Add((string)table.Get(i)!);
            }

            return lines;
        }
    }

    public List<string> Named(string name) => Received.Where(r => r.StartsWith(name + " ", StringComparison.Ordinal)).ToList();

    public void Clear() => DoString("Facade.Instance().received = {}");

    public object? DoString(string code) => LuaManager.Instance.mLua!.DoString(code);

    /// <summary>Steps frames, letting other threads work, until the condition holds (at most 30 s: a loaded machine is slow, not wrong).</summary>
    public void StepUntil(Func<bool> condition, string what) =>
        Assert.True(Run.StepUntilWithWallClock(condition, TimeSpan.FromSeconds(30)), what);

    public void Dispose()
    {
        MsgManager._instance = null;
        Utils.codeIdx = 0;
        ResManager.instance.luaCache.Clear();
        Run.Dispose();
    }
}
