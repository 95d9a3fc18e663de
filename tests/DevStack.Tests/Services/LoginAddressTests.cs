/*
 * Checks the login address endpoint over HTTP: the JSON record for a matching version and area,
 * the defaults, the error answers and the configured failures at the start. xUnit creates a new
 * instance for each test case, so InitializeAsync starts fresh services with TwoProfiles and
 * DisposeAsync stops them afterwards. Tests that need other options start services of their own.
 */
using System.Net;
using System.Text.Json;
using DevStack.Services;

namespace DevStack.Tests.Services;

public sealed class LoginAddressTests : IAsyncLifetime
{
    /// <summary>
    /// The first profile sets distinctive values so that a mixed-up member shows; the second sets
    /// only Area, so its answer shows the defaults. StartAsync works on a copy, so sharing this
    /// instance between tests does not change it.
    /// </summary>
    private static readonly LocalServicesOptions TwoProfiles = new()
    {
        LoginAddresses =
        [
            new LoginAddressProfile
            {
                Version = "1.2.0",
                Area = 4,
                SecondServerHost = "127.0.0.1",
                SecondServerPort = 7001,
                InitPanelVariants = [new InitPanelVariant(100, 200, "_spring")],
                ContentPaths = ["catalogs/a/", "https://cdn.example.test/b/"],
                ContentVersions = ["5", "6"],
                PackType = 3,
                ExtraInfo = "extra",
                ForceUpdate = new Dictionary<string, string> { ["lua"] = "2" },
            },
            new LoginAddressProfile { Area = 3 },
        ],
    };

    /// <summary>
    /// Holds null only until InitializeAsync has run, which xUnit awaits before the test body.
    /// </summary>
    private RunningServices _run = null!;

    public async Task InitializeAsync() => _run = await RunningServices.StartAsync(TwoProfiles);

    public async Task DisposeAsync() => await _run.DisposeAsync();

    [Fact]
    public async Task KnownVersionGetsItsRecordWithTheMemberNamesAndTypesTheClientReads()
    {
        using var answer = await _run.Http.GetAsync(_run.Services.LoginAddressUrl + "?v=1.2.0&area=4");
        Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
        Assert.Equal("application/json", answer.Content.Headers.ContentType?.MediaType);
        using var json = JsonDocument.Parse(await answer.Content.ReadAsStringAsync());
        var root = json.RootElement;

        // Compares a sequence, so spelling and order both count and an added member fails the
        // test.
        Assert.Equal(
            ["addr", "port", "loadKey", "loadPath", "version", "packType", "extrainfo", "server_time", "forceUpdate"],
            root.EnumerateObject().Select(p => p.Name));
        Assert.Equal("127.0.0.1", root.GetProperty("addr").GetString());
        Assert.Equal(7001, root.GetProperty("port").GetInt32());
        // The two paths are joined with "|". The relative one gets ContentUrl in front, while the
        // absolute URL passes through unchanged.
        Assert.Equal(_run.Services.ContentUrl + "catalogs/a/|https://cdn.example.test/b/", root.GetProperty("loadPath").GetString());
        Assert.Equal("5|6", root.GetProperty("version").GetString());
        Assert.Equal(3, root.GetProperty("packType").GetInt32());
        Assert.Equal("extra", root.GetProperty("extrainfo").GetString());
        // Comes from the fixed clock, so an exact comparison with 1800000000 is possible.
        Assert.Equal(RunningServices.Now.ToUnixTimeSeconds(), root.GetProperty("server_time").GetInt64());

        // Both texts are JSON inside a string, as the client reads them in a second step.
        using var variants = JsonDocument.Parse(root.GetProperty("loadKey").GetString()!);
        var variant = Assert.Single(variants.RootElement.EnumerateArray().ToList());
        Assert.Equal(100, variant.GetProperty("startTime").GetInt64());
        Assert.Equal(200, variant.GetProperty("endTime").GetInt64());
        Assert.Equal("_spring", variant.GetProperty("suffix").GetString());
        using var force = JsonDocument.Parse(root.GetProperty("forceUpdate").GetString()!);
        // The dictionary travels as two parallel lists: lua = 2 becomes keys ["lua"] and values
        // ["2"].
        Assert.Equal("lua", Assert.Single(force.RootElement.GetProperty("keys").EnumerateArray().ToList()).GetString());
        Assert.Equal("2", Assert.Single(force.RootElement.GetProperty("values").EnumerateArray().ToList()).GetString());
    }

    [Fact]
    public async Task DefaultsSendOnePathEmptyTextsAndAnEmptyVariantList()
    {
        // No profile names version 0.0.1; the area 3 profile sets no version and still answers.
        using var json = JsonDocument.Parse(await _run.Http.GetStringAsync(_run.Services.LoginAddressUrl + "?v=0.0.1&area=3"));
        var root = json.RootElement;
        Assert.Equal(_run.Services.ContentUrl + "catalogs/", root.GetProperty("loadPath").GetString());
        Assert.Equal("1", root.GetProperty("version").GetString());
        // Without variants the text is an empty JSON array, but without forced updates it is an
        // empty string, which is not JSON and cannot be parsed.
        Assert.Equal("[]", root.GetProperty("loadKey").GetString());
        Assert.Equal("", root.GetProperty("forceUpdate").GetString());
        Assert.Equal(0, root.GetProperty("port").GetInt32());
    }

    /// <summary>
    /// A well-formed query that matches no profile gives 404: area 4 exists only for 1.2.0, and
    /// area 2 not at all. A missing v or an area that is no number gives 400.
    /// </summary>
    [Theory]
    [InlineData("?v=9.9.9&area=4", HttpStatusCode.NotFound)]
    [InlineData("?v=1.2.0&area=2", HttpStatusCode.NotFound)]
    [InlineData("?v=1.2.0&area=main", HttpStatusCode.BadRequest)]
    [InlineData("?area=4", HttpStatusCode.BadRequest)]
    [InlineData("", HttpStatusCode.BadRequest)]
    public async Task UnknownOrIncompleteRequestsGetAJsonError(string query, HttpStatusCode expected)
    {
        using var answer = await _run.Http.GetAsync(_run.Services.LoginAddressUrl + query);
        Assert.Equal(expected, answer.StatusCode);
        using var json = JsonDocument.Parse(await answer.Content.ReadAsStringAsync());
        // The body repeats the HTTP status as a number, for example 404 in "code".
        Assert.Equal((int)expected, json.RootElement.GetProperty("code").GetInt32());
        Assert.False(string.IsNullOrEmpty(json.RootElement.GetProperty("error").GetString()));
    }

    [Fact]
    public async Task TheFirstRequestsFailWhenConfiguredAndTheRestSucceed()
    {
        // Needs its own instance, because the failures are set in the options and counted from the
        // first request.
        await using var failing = await RunningServices.StartAsync(new LocalServicesOptions { FailFirstRequests = 2 });
        var url = failing.Services.LoginAddressUrl + "?v=1&area=4";
        var statuses = new List<HttpStatusCode>();
        for (var i = 0; i < 4; i++)
        {
            using var answer = await failing.Http.GetAsync(url);
            statuses.Add(answer.StatusCode);
        }

        Assert.Equal(
            [HttpStatusCode.ServiceUnavailable, HttpStatusCode.ServiceUnavailable, HttpStatusCode.OK, HttpStatusCode.OK],
            statuses);
        // Refused requests count too: two 503 answers and two 200 answers make 4.
        Assert.Equal(4, failing.Services.LoginAddressRequestCount);
    }

    /// <summary>
    /// Each row breaks one limit: three paths with one version, then one path with no version.
    /// </summary>
    [Theory]
    [InlineData(3, 1)]
    [InlineData(1, 0)]
    public async Task ProfilesNeedOneOrTwoPathsAndVersions(int paths, int versions)
    {
        var profile = new LoginAddressProfile
        {
            ContentPaths = Enumerable.Repeat("p/", paths).ToList(),
            ContentVersions = Enumerable.Repeat("1", versions).ToList(),
        };
        // Calls LocalServices directly, since the RunningServices helper would create its
        // temporary folder before the exception and never hand back an instance to delete it.
        await Assert.ThrowsAsync<ArgumentException>(() => LocalServices.StartAsync(new LocalServicesOptions { LoginAddresses = [profile] }));
    }
}
