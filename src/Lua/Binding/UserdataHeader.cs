using System.Runtime.InteropServices;

namespace Lua.Binding;

/// <summary>
/// The first bytes of every userdata the binding makes: a magic word telling it apart from other
/// libraries' userdata, then the handle id (objects) or the value-type tag (structs stored inline
/// after the header).
/// </summary>
[StructLayout(LayoutKind.Sequential, Size = 16)]
internal struct UserdataHeader
{
    public const int ObjectMagic = 0x4C4F424A;
    public const int ValueMagic = 0x4C56414C;

    public int Magic;
    public int Id;
}
