namespace Lua.Binding;

/// <summary>
/// Light-userdata keys of the binding's entries in the Lua registry. Plain numbers, so they are
/// the same in every state and never collide with the integer keys of <c>luaL_ref</c>.
/// </summary>
internal static unsafe class RegistryKeys
{
    public static readonly void* Context = (void*)0x4C00_0001;
    public static readonly void* ObjectCache = (void*)0x4C00_0002;
    public static readonly void* ErrorRaiser = (void*)0x4C00_0003;
    public static readonly void* MessageHandler = (void*)0x4C00_0004;
    public static readonly void* ClassTypes = (void*)0x4C00_0005;
    public static readonly void* FallbackMetatable = (void*)0x4C00_0007;
    public static readonly void* PathCaller = (void*)0x4C00_0008;
    public static readonly void* MemberCaller = (void*)0x4C00_0009;
    public static readonly void* ModuleReloader = (void*)0x4C00_000A;

    /// <summary>The metatable of the class with the given id is at <c>MetatableBase + id</c>.</summary>
    private const long MetatableBase = 0x4D00_0000;

    public static void* Metatable(int classId) => (void*)(MetatableBase + classId);
}
