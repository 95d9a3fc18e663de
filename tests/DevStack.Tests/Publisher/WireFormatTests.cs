/*
 * Talks to the publisher service with a plain HttpClient and checks status codes, JSON property
 * names and error envelopes that the typed client would hide. PostAsync and GetAsync resolve a
 * path against the service's address and return the HTTP code with the parsed body. Successes and
 * failures alike are expected to be JSON, since both helpers parse whatever comes back.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using Microsoft.Data.Sqlite;

namespace DevStack.Tests.Publisher;

/// <summary>The raw HTTP answers, as a caller without the typed client (the game server, a script) sees them.</summary>
public sealed class WireFormatTests : PublisherFixture
{
    private readonly HttpClient _http = new();

    [Fact]
    public async Task AnswersAreSnakeCaseEnvelopesOnLoopback()
    {
        Assert.Equal("127.0.0.1", Service.BaseUrl.Host);
        // A real port must be reported once the service runs, since callers build their addresses
        // from it.
        Assert.NotEqual(0, Service.BaseUrl.Port);
        var session = await RegisterAsync("Alice");

        var (code, verified) = await PostAsync("tokens/verify", $$"""{"token":"{{session.Token}}"}""");
        Assert.Equal(HttpStatusCode.OK, code);
        // The status is a JSON string, not a number; GetString would throw on a number.
        Assert.Equal("0", verified.GetProperty("status").GetString());
        Assert.Equal(session.OpenId, verified.GetProperty("data").GetProperty("open_id").GetString());

        var (_, products) = await GetAsync("products?ids=gems_60&locale=zh-CN");
        var product = products.GetProperty("data").GetProperty("local_product_infos")[0];
        // Properties are enumerated in document order, so this pins the order of the names as well
        // as their spelling.
        Assert.Equal(["product_id", "title", "desc", "price", "format_price", "currency_code"], product.EnumerateObject().Select(p => p.Name));
    }

    /// <summary>
    /// Each row must produce an envelope, even where the body cannot be read or the route does not
    /// exist. The amount 1e400 is valid JSON but beyond the range of a decimal, so it has to end as
    /// a bad request and not as a server error.
    /// </summary>
    [Theory]
    [InlineData("accounts/sign-in", "{not json", "application/json", HttpStatusCode.BadRequest, "10004")]
    [InlineData("accounts/sign-in", "{}", "application/json", HttpStatusCode.BadRequest, "10004")]
    [InlineData("accounts/sign-in", "name=alice&password=secret-pass", "application/x-www-form-urlencoded", HttpStatusCode.BadRequest, "10004")]
    [InlineData("accounts/register", "name: alice", "text/plain", HttpStatusCode.BadRequest, "10004")]
    [InlineData("orders", """{"game_order_id":"g","product_id":"gems_60","amount":1e400}""", "application/json", HttpStatusCode.BadRequest, "10004")]
    [InlineData("tokens/verify", """{"token":"made-up"}""", "application/json", HttpStatusCode.Unauthorized, "10005")]
    [InlineData("nowhere", "{}", "application/json", HttpStatusCode.NotFound, "2")]
    public async Task FailuresCarryAStatusToo(string path, string body, string mediaType, HttpStatusCode expectedCode, string expectedStatus)
    {
        var (code, answer) = await PostAsync(path, body, mediaType);

        Assert.Equal(expectedCode, code);
        Assert.Equal(expectedStatus, answer.GetProperty("status").GetString());
        Assert.False(string.IsNullOrEmpty(answer.GetProperty("message").GetString()));
    }

    [Fact]
    public async Task AFailingStoreAnswersWithAStatusAndLogsTheFault()
    {
        // Breaks the store while the service is running. Without pooling, closing this connection
        // releases the database file, so that the fixture can delete its folder afterwards.
        using (var connection = new SqliteConnection($"Data Source={DatabasePath};Pooling=False"))
        {
            connection.Open();
            using var drop = connection.CreateCommand();
            drop.CommandText = "DROP TABLE product_names";
            drop.ExecuteNonQuery();
        }

        var (code, answer) = await GetAsync("products");

        Assert.Equal(HttpStatusCode.InternalServerError, code);
        Assert.Equal("1", answer.GetProperty("status").GetString());
        // The caller gets only the general status "1"; the SQLite error text has to be found in
        // the log.
        Assert.Contains(Logs.Lines, line => line.Contains("no such table: product_names", StringComparison.Ordinal));
    }

    private async Task<(HttpStatusCode, JsonElement)> PostAsync(string path, string body, string mediaType = "application/json")
    {
        using var content = new StringContent(body, Encoding.UTF8, new MediaTypeHeaderValue(mediaType));
        // Paths are given without a leading slash, which would discard any path that BaseUrl has.
        using var response = await _http.PostAsync(new Uri(Service.BaseUrl, path), content);
        // Clone detaches the element from its document, so it can be returned on its own.
        return (response.StatusCode, JsonDocument.Parse(await response.Content.ReadAsStringAsync()).RootElement.Clone());
    }

    private async Task<(HttpStatusCode, JsonElement)> GetAsync(string path)
    {
        using var response = await _http.GetAsync(new Uri(Service.BaseUrl, path));
        return (response.StatusCode, JsonDocument.Parse(await response.Content.ReadAsStringAsync()).RootElement.Clone());
    }
}
