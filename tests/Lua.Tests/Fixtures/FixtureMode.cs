/*
 * Names three modes whose numbers differ from their positions.
 */
namespace Lua.Tests.Fixtures;

public enum FixtureMode
{
    Idle = 0,
    Running = 5,
    Done = 9,
}
