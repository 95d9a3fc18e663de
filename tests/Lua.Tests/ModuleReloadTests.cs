/*
 * Checks what ReloadModule does with new code for a module: merge it into the loaded table,
 * replace a value that is no table, leave a module alone that was not required yet, or throw and
 * keep the old one. The host's loader reads module texts from _modules, while the changed text
 * goes straight to ReloadModule. The dictionary keeps the old text, so new behaviour can come from
 * the reload alone.
 */
using System.Text;

namespace Lua.Tests;

/// <summary>Modules run again in place: the scripts that hold them see the new functions and keep their state.</summary>
public sealed class ModuleReloadTests
{
    /// <summary>
    /// made is a local that the functions share as an upvalue, while settings is data in the module
    /// table: two kinds of state a reload has to keep. The merge test builds its changed version
    /// with Replace on exact pieces of this text, and a piece that does not match leaves the text
    /// as it was without an error.
    /// </summary>
    private const string ClassModule = """
        local Class = require("lib.class")
        local Counter = Class()
        local made = 0
        function Counter:Ctor() made = made + 1 self.count = 0 end
        function Counter:Step() self.count = self.count + 1 return self.count end
        function Counter.Made() return made end
        Counter.settings = { step = 1, names = { "a" } }
        return Counter
        """;

    /// <summary>
    /// Objects find their methods through __index, which is the class table itself. New functions
    /// put into that same table therefore reach objects that already exist.
    /// </summary>
    private const string ClassLibrary = """
        return function()
          local class = {}
          class.__index = class
          function class.New(...) local o = setmetatable({}, class) o:Ctor(...) return o end
          return class
        end
        """;

    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so entries added by one are not
    /// seen by another.
    /// </summary>
    private readonly Dictionary<string, string> _modules = new() { ["lib.class"] = ClassLibrary, ["game.counter"] = ClassModule };

    [Fact]
    public void AMergedModuleGivesItsHoldersAndObjectsTheNewFunctionsAndKeepsState()
    {
        using var host = Start();
        // Leaves c.count at 1, made at 2 and settings.step changed from 1 to 5.
        host.Run("""
            Counter = require("game.counter")
            c = Counter.New()
            c:Step()
            Counter.New()
            Counter.settings.step = 5
            """);

        var result = host.Server.ReloadModule("game.counter", Bytes(ClassModule
            .Replace("self.count = self.count + 1", "self.count = self.count + 10", StringComparison.Ordinal)
            .Replace("Counter.settings = { step = 1, names = { \"a\" } }", "Counter.settings = { step = 1, names = { \"a\" }, added = true }\nfunction Counter:Twice() return self:Step() * 2 end", StringComparison.Ordinal)));

        Assert.Equal(ModuleReloadResult.Merged, result);
        // The object made before the reload runs the new Step through the old class table.
        Assert.Equal(11L, host.Run("return c:Step()"));
        Assert.Equal(42L, host.Run("return c:Twice()"));
        Assert.Equal(true, host.Run("return require('game.counter') == Counter and getmetatable(c) == Counter"));
        // State survives: data the scripts changed, and the module's local counter through the new function.
        Assert.Equal(5L, host.Run("return Counter.settings.step"));
        Assert.Equal(true, host.Run("return Counter.settings.added"));
        // The new chunk begins with its own made = 0, yet the new Made returns 2, so the old
        // local's value was carried over. One more New gives 3.
        Assert.Equal(2L, host.Run("return Counter.Made()"));
        host.Run("Counter.New()");
        Assert.Equal(3L, host.Run("return Counter.Made()"));
    }

    [Fact]
    public void NewFunctionsReachTheOldModuleTableThroughTheirUpvalues()
    {
        using var host = Start();
        // Open reaches the table in two steps, through the local function remember and from there
        // through Screens. Both have to lead to the old table after the reload, or Count would
        // miss the new names.
        const string screens = """
            local Screens = { open = {} }
            local function remember(name) Screens.open[name] = true end
            function Screens.Open(name) remember(name) end
            function Screens.Count() local n = 0 for _ in pairs(Screens.open) do n = n + 1 end return n end
            return Screens
            """;
        _modules["game.screens"] = screens;
        host.Run("S = require('game.screens') S.Open('login')");

        // The replaced piece occurs once, in the body of Open; remember itself stays as it is.
        host.Server.ReloadModule("game.screens", Bytes(screens.Replace("remember(name) end", "remember(name) remember(name .. '!') end", StringComparison.Ordinal)));
        host.Run("S.Open('lobby')");

        // 'login' from before, 'lobby' and 'lobby!' from the new Open, all in the one table the holders share.
        Assert.Equal(3L, host.Run("return S.Count()"));
        Assert.Equal(true, host.Run("return S.open.login and S.open['lobby!'] and true"));
    }

    /// <summary>
    /// A null expected result means that the reload must throw. The second case fails to compile
    /// and the third fails when it runs; in both, the next require still gives the old function,
    /// which returns 1.
    /// </summary>
    [Theory]
    [InlineData("return function() return 2 end", ModuleReloadResult.Replaced, "return require('game.value')()", 2L)]
    [InlineData("local x = ", null, "return require('game.value')()", 1L)]
    [InlineData("error('broken at start')", null, "return require('game.value')()", 1L)]
    public void AModuleThatIsNoTableIsReplacedAndABrokenOneKeepsTheOld(string changed, ModuleReloadResult? expected, string check, long value)
    {
        using var host = Start();
        _modules["game.value"] = "return function() return 1 end";
        host.Run("require('game.value')");

        if (expected is { } result)
        {
            Assert.Equal(result, host.Server.ReloadModule("game.value", Bytes(changed)));
        }
        else
        {
            var error = Assert.Throws<LuaScriptException>(() => host.Server.ReloadModule("game.value", Bytes(changed)));
            Assert.Contains("game.value:1:", error.LuaMessage, StringComparison.Ordinal);
        }

        Assert.Equal(value, host.Run(check));
    }

    [Fact]
    public void AModuleNotYetRequiredIsLeftToItsFirstRequire()
    {
        using var host = Start();
        _modules["game.later"] = "return { v = 1 }";

        // Running the new code would set ran_early, so nil shows that it was not run.
        Assert.Equal(ModuleReloadResult.NotLoaded, host.Server.ReloadModule("game.later", Bytes("ran_early = true return { v = 2 }")));
        Assert.Null(host.Run("return ran_early"));
    }

    /// <summary>
    /// The loader looks in _modules at the time of a require, so a test may add entries after this
    /// call. The caller disposes the host.
    /// </summary>
    private LuaHost Start()
    {
        var host = new LuaHost();
        host.Server.SetLoader(name => _modules.TryGetValue(name, out var code) ? Bytes(code) : null);
        return host;
    }

    private static byte[] Bytes(string text) => Encoding.UTF8.GetBytes(text);
}
