using System.Text;
using Engine.Headless;
using Engine.Services;
using Host.Resources;
using Host.Shell;
using Lua;

namespace Host.Tests.Sdk.Partners;

/// <summary>
/// A headless runtime whose scripts record every notification as one line: the name and the
/// arguments separated by spaces; a host map shows as "map#" + its number of members.
/// </summary>
internal sealed class ScriptNotifications : IDisposable
{
    private const string Script = """
        Facade = {}
        local instance = { received = {} }
        function Facade.Instance() return instance end
        function instance:Startup() end
        function instance:SendNotification(args)
          local parts = {}
          for i = 1, #args do
            local v = args[i]
            if type(v) == "userdata" then v = "map#" .. #v end
            parts[i] = tostring(v)
          end
          table.insert(self.received, table.concat(parts, " "))
        end
        """;

    public ScriptNotifications()
    {
        Log.WriteToConsole = false;
        new Engine.Scene.SceneObject("res").AddComponent<ResManager>();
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
            var table = (LuaTable)LuaManager.Instance.mLua!.DoString("return Facade.Instance().received")!;
            return Enumerable.Range(1, (int)table.Length).Select(i => (string)table.Get(i)!).ToList();
        }
    }

    public void Dispose()
    {
        ResManager.instance.luaCache.Clear();
        Run.Dispose();
    }
}
