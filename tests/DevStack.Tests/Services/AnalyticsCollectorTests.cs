/*
 * Posts analytics events to the running collector and checks the result in two places: the counts
 * it reports on a GET to the same address, and the file it writes. Each test starts its own
 * services, so totals begin at zero.
 */
using System.Net;
using System.Text;
using System.Text.Json;

namespace DevStack.Tests.Services;

public sealed class AnalyticsCollectorTests : IAsyncLifetime
{
    private RunningServices _run = null!;

    public async Task InitializeAsync() => _run = await RunningServices.StartAsync();

    public async Task DisposeAsync() => await _run.DisposeAsync();

    [Fact]
    public async Task LinesAndSingleRecordsAreAppendedAndCountedBack()
    {
        // The blank line between the two records is skipped, not counted or refused.
        Assert.Equal(2, await PostAsync("{\"event\":\"login\",\"n\":1}\n\n{\"event\":\"pay\",\"item\":\"月卡\"}\n", HttpStatusCode.OK));
        // One object spread over several lines counts as a single record, although the body is
        // labelled as line-delimited.
        Assert.Equal(1, await PostAsync("{\n  \"event\": \"login\",\n  \"n\": 2\n}", HttpStatusCode.OK));

        using var counts = JsonDocument.Parse(await _run.Http.GetStringAsync(_run.Services.AnalyticsUrl));
        Assert.Equal(3, counts.RootElement.GetProperty("total").GetInt32());
        Assert.Equal(2, counts.RootElement.GetProperty("events").GetProperty("login").GetInt32());
        Assert.Equal(1, counts.RootElement.GetProperty("events").GetProperty("pay").GetInt32());

        var stored = await File.ReadAllLinesAsync(Assert.Single(Directory.GetFiles(_run.AnalyticsFolder)));
        // Records are stored one per line in order of arrival. The indented one is compacted, and
        // the Chinese text is not escaped.
        Assert.Equal(
            ["{\"event\":\"login\",\"n\":1}", "{\"event\":\"pay\",\"item\":\"月卡\"}", "{\"event\":\"login\",\"n\":2}"],
            stored);
    }

    [Theory]
    [InlineData("{\"event\":\"a\"}\nnot json")]
    [InlineData("")]
    [InlineData("\n  \n")]
    public async Task ABodyWithAnUnreadableLineIsRefusedWhole(string body)
    {
        // In the first row a good record precedes the bad line; the total of 0 shows that it was
        // not kept either.
        await PostAsync(body, HttpStatusCode.BadRequest);
        using var counts = JsonDocument.Parse(await _run.Http.GetStringAsync(_run.Services.AnalyticsUrl));
        Assert.Equal(0, counts.RootElement.GetProperty("total").GetInt32());
    }

    private async Task<int> PostAsync(string body, HttpStatusCode expected)
    {
        using var answer = await _run.Http.PostAsync(_run.Services.AnalyticsUrl, new StringContent(body, Encoding.UTF8, "application/x-ndjson"));
        Assert.Equal(expected, answer.StatusCode);
        // Refusals are parsed as well, so they too must have a JSON body.
        using var json = JsonDocument.Parse(await answer.Content.ReadAsStringAsync());
        return expected == HttpStatusCode.OK ? json.RootElement.GetProperty("accepted").GetInt32() : 0;
    }
}
