using Host.Shell;
using HostTestSupport;
using Lua;

namespace Host.Tests.ScriptComponents;

/// <summary>
/// A running script host whose functions write what they were called with into the global list
/// <c>calls</c>; the recorded notifications are there too, with the scripts marked as running.
/// </summary>
internal sealed class ScriptCalls : IDisposable
{
    public ScriptCalls()
    {
        Facade = new RecordingFacade();
        Facade.DoString("calls = {}");
        UserCenter.instance.luaInit = true;
    }

    public RecordingFacade Facade { get; }

    /// <summary>A function that appends <paramref name="label"/> and <c>describe(...)</c> to the calls.</summary>
    public LuaFunction Function(string label, string describe = "return ''") =>
        (LuaFunction)Facade.DoString($"local describe = function(...) {describe} end return function(...) table.insert(calls, '{label}' .. describe(...)) end")!;

    public List<string> Calls
    {
        get
        {
            var table = (LuaTable)Facade.DoString("return calls")!;
            var list = new List<string>();
            for (var i = 1; i <= table.Length; i++)
            {
                list.Add((string)table.Get(i)!);
            }

            return list;
        }
    }

    public void ClearCalls() => Facade.DoString("calls = {}");

    public void Dispose()
    {
        UserCenter.instance.luaInit = false;
        Facade.Dispose();
    }
}
