namespace Lua.Debugging;

/// <summary>
/// One frame of a paused call stack: a Lua function (its level on the paused thread), a C function of the Lua
/// library, or a frame of host code that called into Lua or was called from it.
/// </summary>
internal sealed record DebugFrame(string Name, string? Chunk, string? Path, int Line, int Level, DebugFrameKind Kind);
