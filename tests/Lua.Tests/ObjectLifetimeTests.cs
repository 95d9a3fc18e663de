/*
 * Checks how long a host object stays tied to its Lua userdata: the same value while Lua holds it,
 * the handle freed by a collection or by closing the server, and a destroyed component read as
 * gone. ObjectHandles.Contains shows that tie from the host's side, and the tests start Lua's
 * collector by hand.
 */
using Engine.Scene;
using Lua.Binding;
using Lua.Tests.Fixtures;

namespace Lua.Tests;

public sealed class ObjectLifetimeTests
{
    [Fact]
    public void TheSameObjectIsTheSameLuaValue()
    {
        using var host = new LuaHost();
        var obj = new SceneObject("one");
        // rawequal bypasses __eq, so true means the same userdata and not merely an equal one.
        host.Run("function same(a, b) return rawequal(a, b) end");

        Assert.Equal(true, host.Server.Call("same", obj, obj));
        Assert.Equal(true, host.Run("local o = SceneObject.New('x') return rawequal(o.Transform, o.Transform) and rawequal(o.Transform.SceneObject, o)"));
        Assert.Equal(false, host.Server.Call("same", obj, new SceneObject("two")));
    }

    [Fact]
    public void HandlesAreFreedWhenLuaCollectsTheUserdata()
    {
        using var host = new LuaHost();
        var kept = new Counter(1);
        var dropped = new Counter(2);
        host.Run("function keep(c) kept = c end function look(c) return c.Value end");
        host.Server.Call("keep", kept);
        // keep stores its argument in a global and so roots it. look holds it just for the call,
        // yet the handle stays until a collection.
        host.Server.Call("look", dropped);
        Assert.True(ObjectHandles.Contains(dropped));

        // Lua calls a finalizer in one cycle and frees the value's memory in a later one; two full
        // collections cover both.
        host.Run("collectgarbage() collectgarbage()");

        Assert.False(ObjectHandles.Contains(dropped));
        Assert.True(ObjectHandles.Contains(kept));

        // Pushed again after collection: a new userdata, still the same host object.
        Assert.Equal(2L, host.Server.Call("look", dropped));
        host.Run("kept = nil collectgarbage() collectgarbage()");
        Assert.False(ObjectHandles.Contains(kept));
    }

    [Fact]
    public void ClosingTheServerReleasesEveryHandle()
    {
        var counter = new Counter();
        // The block ends before the last check, so the server is disposed while a global still
        // holds the counter.
        using (var host = new LuaHost())
        {
            host.Run("function keep(c) held = c end");
            host.Server.Call("keep", counter);
            Assert.True(ObjectHandles.Contains(counter));
        }

        Assert.False(ObjectHandles.Contains(counter));
    }

    [Fact]
    public void ADestroyedObjectReadsAsGone()
    {
        using var host = new LuaHost();
        host.Run("""
            holder = SceneObject.New('holder')
            probe = holder:AddComponent(Probe)
            """);
        Assert.Equal("true:false:true", host.Run("return tostring(IsAlive(probe)) .. ':' .. tostring(IsNull(holder)) .. ':' .. tostring(IsNull(nil))"));

        host.Run("SceneObject.Destroy(probe)");
        // A frame runs between the destroy and the checks. holder itself lives on and merely lacks
        // the component.
        host.Runner.Step();

        Assert.Equal("false:true:true", host.Run("return tostring(IsAlive(probe)) .. ':' .. tostring(IsNull(probe)) .. ':' .. tostring(holder:GetComponent(Probe) == nil)"));
    }
}
