/*
 * Runs short Lua chunks against bound host classes and compares what comes back, covering static
 * and instance members, overloads, sequences, enums, events and errors. Each test makes its own
 * LuaHost, whose Run returns the chunk's result and whose ErrorOf returns the text of the error it
 * must raise. The fixtures Calculator and Counter stand for the host side, and SceneObject and
 * Probe for classes bound in different assemblies. Lua integers come back as long and floats as
 * double, which is why the expected values are written 5L and 4.0.
 */
using Lua.Tests.Fixtures;

namespace Lua.Tests;

public sealed class BindingTests
{
    /// <summary>
    /// Some cases pack several checks into one value. Divide(17, 5) gives 3 and 2, so 3 * 100 + 2
    /// is 302. Range(5) sums to 10, being 0 to 4, and r[3] of Range(4) is 3, so host sequences keep
    /// their zero-based index in Lua while # gives the full count.
    /// </summary>
    [Theory]
    [InlineData("return Calculator.Add(2, 3)", 5L)]
    [InlineData("return Calculator.Add(2.5, 1)", 4.0)]
    [InlineData("return Calculator.Add('a', 'b')", "ab")]
    [InlineData("return Calculator.Add(1, 2, 3)", 6L)]
    [InlineData("return Calculator.IsPositive(-1)", false)]
    [InlineData("local q, r = Calculator.Divide(17, 5) return q * 100 + r", 302L)]
    [InlineData("return Calculator.Greet()", "hi you;")]
    [InlineData("return Calculator.Greet('ann')", "hi ann;")]
    [InlineData("return Calculator.Greet('bo', 2)", "hi bo;hi bo;")]
    [InlineData("return Calculator.Answer", 42L)]
    [InlineData("Calculator.Calls = 7 return Calculator.Calls", 7L)]
    [InlineData("return Calculator.Sum({ 1, 2, 3, 4 })", 10L)]
    [InlineData("return Calculator.CountNames({ 'a', 'b' })", 2L)]
    [InlineData("local r = Calculator.Range(4) return #r * 10 + r[3]", 43L)]
    [InlineData("local w = Calculator.Words('x yy zzz') return w.Count .. w[2]", "3zzz")]
    [InlineData("return Calculator.Sum(Calculator.Range(5))", 10L)]
    [InlineData("return FixtureMode.Running", 5L)]
    [InlineData("return Calculator.Next(FixtureMode.Running)", 9L)]
    [InlineData("return Calculator.Describe(Counter)", "Counter")]
    [InlineData("return Calculator.Echo(Calculator.Echo)", null)]
    [InlineData("return Calculator.Maybe(3) .. ',' .. Calculator.Maybe(nil) .. ',' .. Calculator.Maybe()", "some 3,none,none")]
    public void StaticMembersOverloadsAndSequences(string code, object? expected)
    {
        using var host = new LuaHost();
        var result = host.Run(code);
        // A null expectation does not mean nil: it marks a case whose result has no constant to
        // compare with, so the test just demands that something came back.
        if (expected is null)
        {
            Assert.NotNull(result);
            return;
        }

        Assert.Equal(expected, result);
    }

    /// <summary>
    /// The expected value's type picks the check: a string is part of an error message, anything
    /// else is the chunk's result. A case that returns a string therefore does not belong here.
    /// Adding Extra to the Calculator table is accepted, while an unknown or read-only name on a
    /// Counter object is refused.
    /// </summary>
    [Theory]
    [InlineData("local c = Counter.New() return c.Value", 0L)]
    [InlineData("local c = Counter.New(10) c.Step = 5 c:Increment() return c.Value", 15L)]
    [InlineData("local c = Counter.New(4) return c.Doubled", 8L)]
    [InlineData("local c = Counter.New() c.Value = 21 return c.Doubled", 42L)]
    [InlineData("local c = Counter.New() c.Mode = FixtureMode.Done return c.Mode", 9L)]
    [InlineData("local a, b = Counter.New(1), Counter.New(2) a.Partner = b return a.Partner.Value", 2L)]
    [InlineData("local c = Counter.New() return c.Partner == nil", true)]
    [InlineData("local c = Counter.New() c.Scripted = 1", "cannot set 'Scripted' on Counter")]
    [InlineData("local c = Counter.New() c.Doubled = 1", "cannot set 'Doubled' on Counter")]
    [InlineData("local c = Counter.New() c.Increment()", "use ':' to call methods")]
    [InlineData("local c = Counter.New() return c.Broken", "chunk:1: Counter.Broken: no value yet")]
    [InlineData("local c = Counter.New() c.Broken = 9", "Counter.Broken: too large")]
    [InlineData("Calculator.Extra = 5 return Calculator.Extra + Calculator.Answer", 47L)]
    [InlineData("Calculator.Add(1, {})", "no overload takes (number, table)")]
    [InlineData("Calculator.IsPositive('x')", "bad argument #1 (number expected, got string)")]
    [InlineData("Calculator.Sum({ 1, 'two' })", "integer expected")]
    public void InstanceMembersAndArgumentErrors(string code, object expected)
    {
        using var host = new LuaHost();
        if (expected is string message)
        {
            // Contains, not Equal, because the message may carry a script position or member name
            // around the expected part.
            Assert.Contains(message, host.ErrorOf(code));
            return;
        }

        Assert.Equal(expected, host.Run(code));
    }

    [Fact]
    public void AHostExceptionBecomesALuaErrorWithTheHostMessageAndScriptPosition()
    {
        using var host = new LuaHost();
        var message = host.ErrorOf("Calculator.Fail('the host refuses')");
        // The member name is put before the host's own message, so a script writer sees which call
        // failed.
        Assert.Contains("Calculator.Fail: the host refuses", message);
        Assert.Contains("chunk:1:", message);

        // The state is sound after the error: the next calls work and the stack is where it was.
        Assert.Equal(3L, host.Run("return Calculator.Add(1, 2)"));
        // A failed call must leave nothing on the stack, or repeated errors would make it grow.
        Assert.Equal(0, Interop.LuaApi.lua_gettop(host.Server.Handle));
    }

    /// <summary>
    /// The error passes two boundaries: out of the Lua callback into the host's Repeat, then from
    /// there into the outer chunk. The new counter's value is 0, hence "lua side 0".
    /// </summary>
    [Fact]
    public void ErrorsCrossBothWaysThroughNestedCalls()
    {
        using var host = new LuaHost();
        host.Run("""
            function explode(v) error('lua side ' .. v) end
            """);
        // Lua -> host (Repeat) -> Lua (callback) -> error: reaches the outer script as a Lua error.
        var message = host.ErrorOf("Counter.New():Repeat(1, function(c) explode(c.Value) end)");
        Assert.Contains("lua side 0", message);
    }

    /// <summary>
    /// MakeRecord returns an object whose class has no binding, so its members are looked up by
    /// name. A null member and a missing one both read as nil, whereas assigning to a member is an
    /// error.
    /// </summary>
    [Fact]
    public void ObjectsOfUnlistedClassesAreReadByName()
    {
        using var host = new LuaHost();
        var result = host.Run("""
            local r = Calculator.MakeRecord('title')
            return r.Title .. ':' .. r.Size .. ':' .. r.Inner.Title .. ':' .. r.Field .. ':' .. tostring(r.Inner.Inner) .. ':' .. tostring(r.Missing)
            """);
        Assert.Equal("title:5:inner:field value:nil:nil", result);
        Assert.Contains("its class is not bound", host.ErrorOf("Calculator.MakeRecord('x').Title = 'y'"));
    }

    /// <summary>
    /// Probe is bound with the test assembly but inherits Name, SceneObject and Enabled from
    /// classes bound elsewhere. The chunk reads inherited and own members through one object, so a
    /// break in the base class lookup shows up in the joined text.
    /// </summary>
    [Fact]
    public void DerivedClassesAnswerToMembersOfBaseClassesBoundInOtherAssemblies()
    {
        using var host = new LuaHost();
        var result = host.Run("""
            local obj = SceneObject.New('holder')
            local probe = obj:AddComponent(Probe)
            probe.Label = 'p1'
            return probe.Name .. ':' .. probe.Label .. ':' .. probe.Speed .. ':' .. probe:Touch('abc') .. ':' .. probe.SceneObject.Name .. ':' .. tostring(probe.Enabled)
            """);
        Assert.Equal("holder:p1:2.5:3:holder:true", result);
    }

    /// <summary>
    /// Removal works only if the same Lua function leads to the delegate that was added. Of three
    /// increments the handler sees the first two, giving 2 entries with values 1 and 2, and
    /// HasListeners is then false.
    /// </summary>
    [Fact]
    public void EventsTakeLuaFunctionsAndRemoveTheSameOnes()
    {
        using var host = new LuaHost();
        var result = host.Run("""
            local c = Counter.New()
            local seen = {}
            local function onChanged(v) seen[#seen + 1] = v end
            c:add_Changed(onChanged)
            c:Increment()
            c:Increment()
            c:remove_Changed(onChanged)
            c:Increment()
            return #seen .. ':' .. seen[1] .. ',' .. seen[2] .. ':' .. tostring(c.HasListeners)
            """);
        Assert.Equal("2:1,2:false", result);
    }
}
