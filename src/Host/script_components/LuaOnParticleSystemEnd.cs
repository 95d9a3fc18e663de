using Engine.Particles;
using Engine.Scene;
using Lua;

namespace Host.ScriptComponents;

/// <summary>Tells a script function when the particle system on its object has stopped and its last particle died.</summary>
public sealed class LuaOnParticleSystemEnd : Component, IParticleSystemStoppedHandler
{
    private LuaFunction? callBack;

    public void AddEvent(LuaFunction func) => callBack = func;

    public void RemoveEvent() => callBack = null;

    void IParticleSystemStoppedHandler.OnParticleSystemStopped() => callBack?.Call();

    protected override void OnStart()
    {
        // The system reports its end to the components of its object only with this stop action.
        if (GetComponent<ParticleSystem>() is { } system)
        {
            system.Main.StopAction = ParticleStopAction.Callback;
        }
    }
}
