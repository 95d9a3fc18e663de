using Engine.Headless;

namespace Lua.Tests;

/// <summary>A headless runtime with a started Lua server, for running snippets.</summary>
internal sealed class LuaHost : IDisposable
{
    public LuaHost()
    {
        Runner = new HeadlessRunner();
        Server = new LuaServer();
        Server.StartImmediately();
    }

    public HeadlessRunner Runner { get; }

    public LuaServer Server { get; }

    public object? Run(string code) => Server.DoString(code);

    /// <summary>Runs a snippet inside pcall and returns the error message it raised.</summary>
    public string ErrorOf(string code)
    {
        var result = Run($"local ok, e = pcall(function() {code} end) if ok then return 'no error' end return tostring(e)");
        return Assert.IsType<string>(result);
    }

    public void Dispose()
    {
        Server.Dispose();
        Runner.Dispose();
    }
}
