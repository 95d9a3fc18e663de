namespace Lua.Debugging;

/// <summary>A line breakpoint of one module; with a condition, it stops only where the condition holds.</summary>
internal sealed record Breakpoint(int Id, string Chunk, int Line, string? Condition);
