/*
 * Assigning a phase's property gives the function to that phase's ScriptRelay, which converts it
 * to a typed delegate once, and the physics callback for the phase then just invokes that delegate
 * with the collision.
 */
using Engine.Physics;
using Engine.Scene;
using Lua;

namespace Host.ScriptComponents;

/// <summary>Passes the 2D collisions of its object to script functions, one per phase; a phase without a function does nothing.</summary>
public sealed class LuaCollision2D : Component, ICollisionHandler2D
{
    private readonly ScriptRelay<Collision2D> _enter = new();
    private readonly ScriptRelay<Collision2D> _stay = new();
    private readonly ScriptRelay<Collision2D> _exit = new();

    /// <summary>
    /// Assigning null drops the relay's delegate as well, so later callbacks of this phase do
    /// nothing.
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

    void ICollisionHandler2D.OnCollisionEnter2D(Collision2D collision) => _enter.Call(collision);

    void ICollisionHandler2D.OnCollisionStay2D(Collision2D collision) => _stay.Call(collision);

    void ICollisionHandler2D.OnCollisionExit2D(Collision2D collision) => _exit.Call(collision);
}
