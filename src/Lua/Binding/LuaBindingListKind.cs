namespace Lua.Binding;

/// <summary>The registration lists, in the order they run at start.</summary>
public enum LuaBindingListKind
{
    Engine = 0,
    UserInterface = 1,
    Advertising = 2,
    Custom = 3,
}
