/*
 * Names the ways to step, with None as the default value.
 */
namespace Lua.Debugging;

internal enum StepKind
{
    None,
    In,
    Over,
    Out,
}
