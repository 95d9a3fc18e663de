namespace Bench.Screens;

/// <summary>
/// One screen the tour holds still on. <paramref name="Enter"/> is Lua run once to get there; the tour then waits
/// until <paramref name="Ready"/> (a Lua expression) is true, lets it settle, measures, and runs
/// <paramref name="Leave"/> if any. The Lua runs with <c>F</c>, the game's facade, in scope.
/// </summary>
internal sealed record ScreenStop(string Name, string? Enter, string Ready, string? Leave, TimeSpan Settle);
