/*
 * Sends chat records to the local safety service, started with two blocked words, and checks the
 * verdict's code, pass flag and hits. Records are built with the client's own types and writer, so
 * a change in either side's field names shows up here. PostAsync covers the calls that must
 * succeed, while the malformed body is posted directly.
 */
using System.Net;
using System.Text;
using System.Text.Json;
using DevStack.Services;
using Engine.Json;
using Host.Resources;

namespace DevStack.Tests.Services;

public sealed class ChatSafetyTests : IAsyncLifetime
{
    private RunningServices _run = null!;

    public async Task InitializeAsync() =>
        _run = await RunningServices.StartAsync(new LocalServicesOptions { BlockedChatWords = ["gold", "外挂"] });

    public async Task DisposeAsync() => await _run.DisposeAsync();

    [Theory]
    [InlineData("hello there", 0, true, new string[0])]
    [InlineData("Buy GOLD cheap", 1, false, new[] { "gold" })]
    [InlineData("卖外挂和gold", 1, false, new[] { "gold", "外挂" })]
    public async Task TheVerdictFlagsConfiguredWordsInTheRecordTheClientSends(string content, int code, bool pass, string[] hits)
    {
        // The client writes the record with its own JSON writer; the service must read exactly that.
        var record = new SafeJson { appId = 1001, sendTime = 5, contents = new SafeJsonContents { contentId = "m1", contentType = 1, content = content } };
        using var verdict = await PostAsync(JsonRecords.ToJson(record));

        // Matching ignores case, and hits use the configured spelling: "GOLD" is reported as
        // "gold". They also follow the configured order, so "gold" comes first in the third row
        // although "外挂" stands earlier in the text.
        Assert.Equal(code, verdict.RootElement.GetProperty("code").GetInt32());
        Assert.Equal(pass, verdict.RootElement.GetProperty("pass").GetBoolean());
        Assert.Equal(hits, verdict.RootElement.GetProperty("hits").EnumerateArray().Select(h => h.GetString()));
    }

    [Fact]
    public async Task ARecordWithoutContentsPasses()
    {
        using var verdict = await PostAsync("""{"appId":1}""");
        Assert.True(verdict.RootElement.GetProperty("pass").GetBoolean());
    }

    [Fact]
    public async Task ABodyThatIsNotARecordIsABadRequest()
    {
        // Not sent through PostAsync, which insists on an OK answer.
        using var answer = await _run.Http.PostAsync(_run.Services.ChatSafetyUrl, new StringContent("{not json", Encoding.UTF8, "application/json"));
        Assert.Equal(HttpStatusCode.BadRequest, answer.StatusCode);
    }

    private async Task<JsonDocument> PostAsync(string json)
    {
        using var answer = await _run.Http.PostAsync(_run.Services.ChatSafetyUrl, new StringContent(json, Encoding.UTF8, "application/json"));
        Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
        // Parsed from a string, so the document outlives the response; the caller disposes it.
        return JsonDocument.Parse(await answer.Content.ReadAsStringAsync());
    }
}
