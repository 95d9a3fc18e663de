/*
 * Each phase has its own ScriptRelay, filled through a property and invoked by the matching
 * physics callback, so changing one phase's function leaves the other two alone.
 */
using Engine.Physics;
using Engine.Scene;
using Lua;

namespace Host.ScriptComponents;

/// <summary>Passes the 2D trigger overlaps of its object to script functions with the other collider, one per phase.</summary>
public sealed class LuaTrigger2D : Component, ITriggerHandler2D
{
    private readonly ScriptRelay<Collider2D> _enter = new();
    private readonly ScriptRelay<Collider2D> _stay = new();
    private readonly ScriptRelay<Collider2D> _exit = new();

    /// <summary>
    /// Reading gives back the function as it was set, not the typed delegate the relay built from
    /// it.
    /// </summary>
    public LuaFunction? OnEnter
    {
        get => _enter.Function;
        set => _enter.Function = value;
    }

    public LuaFunction? OnStay
    {
        get => _stay.Function;
        set => _stay.Function = value;
    }

    public LuaFunction? OnExit
    {
        get => _exit.Function;
        set => _exit.Function = value;
    }

    /// <summary>
    /// Implemented explicitly, so this is callable only through ITriggerHandler2D.
    /// </summary>
    void ITriggerHandler2D.OnTriggerEnter2D(Collider2D other) => _enter.Call(other);

    void ITriggerHandler2D.OnTriggerStay2D(Collider2D other) => _stay.Call(other);

    void ITriggerHandler2D.OnTriggerExit2D(Collider2D other) => _exit.Call(other);
}
