using Lua;

namespace Host.ScriptComponents;

/// <summary>
/// One script function a relay calls with one argument. The function is turned into its typed
/// adapter once, when set, so a call per physics step allocates nothing; setting another replaces it.
/// </summary>
internal sealed class ScriptRelay<T>
{
    private LuaFunction? _function;
    private Action<T>? _call;

    public LuaFunction? Function
    {
        get => _function;
        set
        {
            _function = value;
            _call = value?.ToDelegate<Action<T>>();
        }
    }

    public void Call(T argument) => _call?.Invoke(argument);
}
