using Engine.Scene;
using Lua;

namespace Host.ScriptComponents;

/// <summary>Animation events of the content call <see cref="OnEvent"/> by name; it passes their text to the script's function.</summary>
public sealed class LuaAnimatorEvent : Component
{
    private LuaFunction? _action;

    public void AddEvent(LuaFunction fun) => _action = fun;

    public void RemoveEvent() => _action = null;

    public void OnEvent(string evt) => _action?.Call(evt);
}
