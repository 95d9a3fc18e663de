/*
 * Separates Lua, Lua library and host frames; the debugger opens locals just for Lua.
 */
namespace Lua.Debugging;

internal enum DebugFrameKind
{
    Lua,
    LuaLibrary,
    Host,
}
