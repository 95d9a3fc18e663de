namespace Lua.Binding;

/// <summary>
/// Written by the binding generator on each assembly it ran in: the classes that assembly binds, so
/// the generator in a referencing project knows which base classes already have wrappers.
/// </summary>
[AttributeUsage(AttributeTargets.Assembly)]
public sealed class LuaBoundTypesAttribute : Attribute
{
    public LuaBoundTypesAttribute(params Type[] types)
    {
        Types = types;
    }

    public IReadOnlyList<Type> Types { get; }
}
