/*
 * Runs short scripts against fixture types such as Panel and Hit and compares what comes back,
 * then checks error messages and the generated annotations. Each case gets a new LuaHost, so
 * scripts do not see one another's globals. Expected values are boxed and compared by type as well
 * as value, so a Lua integer or an enum value has to be written as a long such as 2L.
 */
using Lua.Binding;

namespace Lua.Tests;

/// <summary>Closed generic classes met in signatures, nested enums, structs that hold references, spans and maps.</summary>
public sealed class TypeShapeTests
{
    /// <summary>
    /// Some results need a word: Hit is copied on assignment, so Deepen on h after p.LastHit = h
    /// leaves the panel's Depth at 1. Describe lists a before b although the script writes b first.
    /// Scores has gold = 3 as its one entry, so 3 plus a length of 1 is 4. A nested enum is reached
    /// through Panel, and no global Side exists.
    /// </summary>
    [Theory]
    [InlineData("local p = Panel.New() local got p.Moved:AddListener(function(v) got = v end) p:Move(3) return got", 3L)]
    [InlineData("local p = Panel.New() local got p.Renamed:AddListener(function(s) got = s end) p.Renamed:Invoke('x') return got", "x")]
    [InlineData("local p = Panel.New() local f = function() end p.Moved:AddListener(f) p.Moved:RemoveListener(f) return p.Moved.ListenerCount", 0L)]
    [InlineData("return Panel.Side.Right", 2L)]
    [InlineData("local p = Panel.New() p.Docked = Panel.Side.Right return p.Docked", 2L)]
    [InlineData("return Side == nil", true)]
    [InlineData("local h = Hit.New('a', 1) h.Side = Panel.Side.Right return h.Side", 2L)]
    [InlineData("local p = Panel.New() return p.LastHit.Name", "none")]
    [InlineData("local p = Panel.New() p.LastHit = Hit.New('wall', 4) return p.LastHit.Name .. p:DepthOf(p.LastHit)", "wall4")]
    [InlineData("local h = Hit.New('a', 2) h:Deepen() return h.Depth .. tostring(h.IsDeep)", "3true")]
    [InlineData("local h = Hit.New('a', 1) local p = Panel.New() p.LastHit = h h:Deepen() return p.LastHit.Depth", 1L)]
    [InlineData("return Hit.New('a', 1) == Hit.New('a', 1)", true)]
    [InlineData("return Panel.New():Total({ 1, 2, 3 })", 6L)]
    [InlineData("return Panel.New():Total({})", 0L)]
    [InlineData("return Panel.New():Describe({ b = 2, a = 1 })", "a=1;b=2")]
    [InlineData("local p = Panel.New() return p:Describe(p.Scores)", "gold=3")]
    [InlineData("return Panel.New().Scores.gold + #Panel.New().Scores", 4L)]
    public void GenericNestedAndReferenceHoldingTypesWork(string code, object expected)
    {
        using var host = new LuaHost();
        Assert.Equal(expected, host.Run(code));
    }

    /// <summary>
    /// The cases are a bad value, a bad key and a bad later element. { 5 } has the number 1 as its
    /// key where a string is due; in { 1, 'x' } the first entry is fine and the second is refused.
    /// </summary>
    [Theory]
    [InlineData("Panel.New():Describe({ a = 'x' })", "integer expected")]
    [InlineData("Panel.New():Describe({ 5 })", "string expected")]
    [InlineData("Panel.New():Total({ 1, 'x' })", "integer expected")]
    public void AMapOrSpanEntryOfTheWrongTypeIsAnError(string code, string expected)
    {
        using var host = new LuaHost();
        Assert.Contains(expected, host.ErrorOf(code));
    }

    [Fact]
    public void OneFunctionListeningOnTwoSignalsIsRemovedFromEach()
    {
        using var host = new LuaHost();
        // A listener left on either signal would show twice: count would rise with that panel's
        // Move, and its ListenerCount would not be 0.
        var result = host.Run("""
            local a, b = Panel.New(), Panel.New()
            local count = 0
            local f = function() count = count + 1 end
            a.Moved:AddListener(f) b.Moved:AddListener(f)
            a.Moved:RemoveListener(f) b.Moved:RemoveListener(f)
            a:Move(1) b:Move(1)
            return count .. ',' .. a.Moved.ListenerCount .. ',' .. b.Moved.ListenerCount
            """);
        Assert.Equal("0,0,0", result);
    }

    [Fact]
    public void AnnotationsNameClosedGenericsAndNestedEnums()
    {
        using var host = new LuaHost();
        var fixtures = LuaBindingCatalog.Annotations["Lua.Tests"];

        // The expected pieces include line breaks, so they also fix which lines follow one another
        // and a bare line feed as the line end.
        Assert.Contains("---@class Signal_int\n", fixtures);
        Assert.Contains("---@field Moved Signal_int\n", fixtures);
        // The listener's delegate type is written out as a Lua function type, with its parameter
        // as integer.
        Assert.Contains("---@param listener fun(obj: integer)\nfunction Signal_int:AddListener(listener) end", fixtures);
        Assert.Contains("---@enum Panel.Side\nPanel.Side = {\n    Left = 1,\n", fixtures);
        Assert.Contains("---@field LastHit Hit\n", fixtures);
    }
}
