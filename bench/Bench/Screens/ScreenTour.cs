namespace Bench.Screens;

/// <summary>The sample game's screens in the order a player meets them, each entered the way its buttons do.</summary>
internal static class ScreenTour
{
    private static readonly TimeSpan Settle = TimeSpan.FromSeconds(2);

    // Long enough for the spilled coins to land, rest, fly to the counter and go.
    private static readonly TimeSpan CoinsSettle = TimeSpan.FromSeconds(6);

    // Into the piece far enough that the first notes have gone and their objects are shown again for later ones.
    private static readonly TimeSpan PieceSettle = TimeSpan.FromSeconds(10);

    public static readonly TimeSpan Measured = TimeSpan.FromSeconds(3);

    public static IReadOnlyList<ScreenStop> Stops { get; } =
    [
        new("login", null, "F:IsScreenOpen('Login')", "F:RetrieveMediator('LoginMediator'):Login()", Settle),
        new("server list", null, "F:IsScreenOpen('ServerList')", "F:RetrieveMediator('ServerListMediator'):ChooseServer(F:RetrieveProxy('ServerListProxy'):Preferred().id)", Settle),
        new("role creation", null, "F:IsScreenOpen('RoleCreate')", "F:RetrieveMediator('RoleCreateMediator'):CreateRole('Tour' .. math.random(100000, 999999), 1)", Settle),
        new("lobby", null, "F:IsScreenOpen('Lobby')", null, Settle),
        Overlay("settings", "Settings"),
        Overlay("notice", "Notice"),
        Overlay("shop", "Shop"),
        Overlay("sign-in", "SignIn"),
        Overlay("tower", "Tower"),
        new("confirm dialog", "F:Confirm('A question', 'Asked by the tour, never answered.', function() end)", "F:IsScreenOpen('Confirm')", "F:CloseScreen('Confirm')", Settle),
        Page("bag", "Bag"),
        new("rhythm (mid-piece)", "F:ShowPage('Rhythm')", "F:IsScreenOpen('Rhythm')", null, PieceSettle),
        new("maze", "F:ShowPage('Maze')", "F:IsScreenOpen('Maze') and F:RetrieveMediator('MazeMediator').world ~= nil and F:RetrieveMediator('MazeMediator').treasure.world ~= nil", null, Settle),
        new("treasure (after a spill)", "F:RetrieveMediator('MazeMediator').treasure:Spill()", "true", "F:ShowPage('Lobby')", CoinsSettle),
    ];

    private static ScreenStop Overlay(string name, string screen) =>
        new(name, $"F:OpenOverlay('{screen}')", $"F:IsScreenOpen('{screen}')", $"F:CloseScreen('{screen}')", Settle);

    private static ScreenStop Page(string name, string screen) =>
        new(name, $"F:ShowPage('{screen}')", $"F:IsScreenOpen('{screen}')", null, Settle);
}
