namespace Lua.Binding;

/// <summary>
/// The generated adapters by delegate type, so host code can turn a <see cref="LuaFunction"/> it
/// holds into any delegate type the generator adapted (<see cref="LuaFunctionExtensions.ToDelegate{T}"/>).
/// </summary>
public static class LuaAdapterCatalog
{
    private static readonly Dictionary<Type, Func<IntPtr, int, Delegate>> Factories = [];

    public static void Add<T>(Func<IntPtr, int, T> factory)
        where T : Delegate
    {
        lock (Factories)
        {
            Factories.TryAdd(typeof(T), factory);
        }
    }

    public static bool TryGet(Type type, out Func<IntPtr, int, Delegate>? factory)
    {
        lock (Factories)
        {
            return Factories.TryGetValue(type, out factory);
        }
    }
}
