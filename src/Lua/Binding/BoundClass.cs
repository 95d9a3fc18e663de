namespace Lua.Binding;

/// <summary>One generated class binding: the type, its Lua name, its list and the registration code.</summary>
public sealed record BoundClass(Type Type, string Name, LuaBindingListKind List, Action<ClassBuilder> Register);
