/*
 * Follows a client from the login address configuration to the server list: extrainfo carries the
 * list's URL, which is then fetched and read as tab-separated text. The two profiles cover both
 * cases, area 4 with 120 zones and area 3 with none. Each test case runs against its own services,
 * started in InitializeAsync and stopped in DisposeAsync.
 */
using System.Net;
using System.Text.Json;
using DevStack.Services;

namespace DevStack.Tests.Services;

public sealed class ServerListTests : IAsyncLifetime
{
    private static readonly LocalServicesOptions Profiles = new()
    {
        LoginAddresses =
        [
            new LoginAddressProfile { Area = 4, SecondServerPort = 7001, ServerCount = 120 },
            new LoginAddressProfile { Area = 3, ServerCount = 0 },
        ],
    };

    private RunningServices _run = null!;

    public async Task InitializeAsync() => _run = await RunningServices.StartAsync(Profiles);

    public async Task DisposeAsync() => await _run.DisposeAsync();

    [Fact]
    public async Task TheConfigurationNamesTheListWhichHoldsEveryZoneNewestFirstOnTheProfilesServer()
    {
        using var config = JsonDocument.Parse(await _run.Http.GetStringAsync(_run.Services.LoginAddressUrl + "?v=1.0.0&area=4"));
        var extra = config.RootElement.GetProperty("extrainfo").GetString()!;
        // The version and area of the login request are carried over into the list's URL.
        Assert.Equal("serverlist=" + _run.Services.BaseUrl + "/api/get_server_list.php?v=1.0.0&area=4", extra);

        using var answer = await _run.Http.GetAsync(extra["serverlist=".Length..]);
        Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
        Assert.Equal("text/tab-separated-values", answer.Content.Headers.ContentType?.MediaType);
        // Dropping empty entries removes the piece after a trailing newline, which would otherwise
        // become a zone without columns.
        var lines = (await answer.Content.ReadAsStringAsync()).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal("id\tname\tstate\ttags\thost\tport", lines[0]);
        var zones = lines[1..].Select(l => l.Split('\t')).ToList();
        // Newest first means descending ids, 120 down to 1, with no gap.
        Assert.Equal(Enumerable.Range(1, 120).Reverse().Select(i => i.ToString()), zones.Select(z => z[0]));
        // Columns 4 and 5 are host and port. The profile sets only the port, so the host is its
        // default.
        Assert.All(zones, z => Assert.Equal(["127.0.0.1", "7001"], z[4..]));
        Assert.Equal("S120 揽月", zones[0][1]);
        // Tags are separated by commas, and "new" must come first on zones 120 to 116.
        Assert.Equal(["new", "new", "new", "new", "new"], zones.Take(5).Select(z => z[3].Split(',')[0]));
        // Exactly one zone may be recommended, and it must be in the smooth state.
        var recommended = Assert.Single(zones, z => z[3].Contains("recommended"));
        Assert.Equal("smooth", recommended[2]);
        Assert.Equal("maintenance", zones.Single(z => z[0] == "74")[2]);
        Assert.Equal("full", zones.Single(z => z[0] == "22")[2]);
        // All four states must occur in the list, and no other.
        Assert.Equal(["busy", "full", "maintenance", "smooth"], zones.Select(z => z[2]).Distinct().Order());
    }

    /// <summary>
    /// Area 3 has a profile but zero zones and area 9 has no profile; both give 404. A missing v or
    /// an area that is no number gives 400.
    /// </summary>
    [Theory]
    [InlineData("?v=1.0.0&area=3", HttpStatusCode.NotFound)]
    [InlineData("?v=1.0.0&area=9", HttpStatusCode.NotFound)]
    [InlineData("?area=4", HttpStatusCode.BadRequest)]
    [InlineData("?v=1.0.0&area=four", HttpStatusCode.BadRequest)]
    public async Task AnAreaWithoutAListOrABadQueryIsRefused(string query, HttpStatusCode expected)
    {
        using var answer = await _run.Http.GetAsync(_run.Services.BaseUrl + "/api/get_server_list.php" + query);
        Assert.Equal(expected, answer.StatusCode);
    }

    [Fact]
    public async Task AProfileWithoutAListLeavesTheExtraInfoEmpty()
    {
        using var config = JsonDocument.Parse(await _run.Http.GetStringAsync(_run.Services.LoginAddressUrl + "?v=1.0.0&area=3"));
        // The member is still sent, as GetProperty would throw if it were absent.
        Assert.Equal("", config.RootElement.GetProperty("extrainfo").GetString());
    }
}
