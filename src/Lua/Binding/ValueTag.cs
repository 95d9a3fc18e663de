namespace Lua.Binding;

/// <summary>
/// The class id of a value type, read without a dictionary look-up on the hot path. Its first use
/// also teaches the untyped paths to box and push the type.
/// </summary>
internal static class ValueTag<T>
    where T : unmanaged
{
    public static readonly int Id = Init();

    private static unsafe int Init()
    {
        var id = ClassIds.Of(typeof(T));
        ValueBoxes.Register(id, typeof(T), static p => *(T*)p, static (l, boxed) => LuaValues.Push(l, (T)boxed));
        return id;
    }
}
