using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json;
using System.Text.Json.Serialization;
using Engine.Web;

namespace Platform.Desktop.Publisher;

/// <summary>
/// Typed calls of the publisher service. Business outcomes (wrong password, limits, closed orders) come back as
/// answers with their status; only transport failures and answers that are not the service's throw.
/// Tokens travel in the Authorization header or the body, never in a URL.
/// </summary>
public sealed class PublisherClient : IDisposable
{
    private static readonly JsonSerializerOptions Json = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.SnakeCaseLower,
        DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
    };

    private readonly HttpClient _http;
    private readonly bool _ownsHttp;

    /// <param name="baseUrl">The service's address, as <c>PublisherService.BaseUrl</c> gives it.</param>
    /// <param name="http">A shared client; one of its own is made (and disposed) when null.</param>
    public PublisherClient(Uri baseUrl, HttpClient? http = null)
    {
        _ownsHttp = http is null;
        _http = http ?? new HttpClient { Timeout = TimeSpan.FromSeconds(15), MaxResponseContentBufferSize = WebLimits.MaxAnswerBytes };
        BaseUrl = baseUrl.AbsoluteUri.EndsWith('/') ? baseUrl : new Uri(baseUrl.AbsoluteUri + "/");
    }

    public Uri BaseUrl { get; }

    public Task<PublisherAnswer<PublisherSession>> RegisterAsync(string name, string password, CancellationToken cancellationToken = default) =>
        SendAsync<PublisherSession>(HttpMethod.Post, "accounts/register", null, new { name, password }, cancellationToken);

    public Task<PublisherAnswer<PublisherSession>> SignInAsync(string name, string password, CancellationToken cancellationToken = default) =>
        SendAsync<PublisherSession>(HttpMethod.Post, "accounts/sign-in", null, new { name, password }, cancellationToken);

    /// <summary>Signs in as the guest bound to the device, creating it on the device's first visit.</summary>
    public Task<PublisherAnswer<PublisherSession>> GuestAsync(string deviceId, CancellationToken cancellationToken = default) =>
        SendAsync<PublisherSession>(HttpMethod.Post, "accounts/guest", null, new { device_id = deviceId }, cancellationToken);

    /// <summary>Signs in with another account and, only once that worked, ends the current session.</summary>
    public async Task<PublisherAnswer<PublisherSession>> SwitchAccountAsync(
        string currentToken, string name, string password, CancellationToken cancellationToken = default)
    {
        var answer = await SignInAsync(name, password, cancellationToken);
        if (answer.IsOk)
        {
            await LogoutAsync(currentToken, cancellationToken);
        }

        return answer;
    }

    public Task<PublisherAnswer<PublisherAccount>> GetAccountAsync(string token, CancellationToken cancellationToken = default) =>
        SendAsync<PublisherAccount>(HttpMethod.Get, "accounts/me", token, null, cancellationToken);

    public async Task<PublisherAnswer> LogoutAsync(string token, CancellationToken cancellationToken = default) =>
        await SendAsync<object>(HttpMethod.Post, "accounts/logout", token, null, cancellationToken);

    /// <summary>The game server's check of a token a client logged in with.</summary>
    public Task<PublisherAnswer<TokenInfo>> VerifyTokenAsync(string token, CancellationToken cancellationToken = default) =>
        SendAsync<TokenInfo>(HttpMethod.Post, "tokens/verify", null, new { token }, cancellationToken);

    public Task<PublisherAnswer<RealNameInfo>> VerifyRealNameAsync(
        string token, string name, string identityNumber, CancellationToken cancellationToken = default) =>
        SendAsync<RealNameInfo>(HttpMethod.Post, "real-name", token, new { name, identity_number = identityNumber }, cancellationToken);

    public Task<PublisherAnswer<PlayTimeInfo>> GetPlayTimeAsync(string token, CancellationToken cancellationToken = default) =>
        SendAsync<PlayTimeInfo>(HttpMethod.Get, "anti-addiction/play-time", token, null, cancellationToken);

    public Task<PublisherAnswer<PaymentLimitInfo>> CheckPaymentAsync(string token, decimal amount, CancellationToken cancellationToken = default) =>
        SendAsync<PaymentLimitInfo>(HttpMethod.Post, "anti-addiction/payment-check", token, new { amount }, cancellationToken);

    /// <summary>Opens a pending order for the game's order id; refused with a limit status when the rules for minors forbid it.</summary>
    public Task<PublisherAnswer<OrderInfo>> CreateOrderAsync(
        string token, string gameOrderId, string productId, decimal amount, CancellationToken cancellationToken = default) =>
        SendAsync<OrderInfo>(
            HttpMethod.Post, "orders", token, new { game_order_id = gameOrderId, product_id = productId, amount }, cancellationToken);

    public Task<PublisherAnswer<OrderInfo>> GetOrderAsync(string token, string orderId, CancellationToken cancellationToken = default) =>
        SendAsync<OrderInfo>(HttpMethod.Get, OrderPath(orderId, null), token, null, cancellationToken);

    /// <summary>Marks the order paid; answers "0".</summary>
    public Task<PublisherAnswer<OrderInfo>> ConfirmOrderAsync(string token, string orderId, CancellationToken cancellationToken = default) =>
        SendAsync<OrderInfo>(HttpMethod.Post, OrderPath(orderId, "confirm"), token, null, cancellationToken);

    /// <summary>Marks the order cancelled; answers "11003".</summary>
    public Task<PublisherAnswer<OrderInfo>> CancelOrderAsync(string token, string orderId, CancellationToken cancellationToken = default) =>
        SendAsync<OrderInfo>(HttpMethod.Post, OrderPath(orderId, "cancel"), token, null, cancellationToken);

    /// <summary>Marks the order's outcome unknown; answers "11005". It may still be confirmed or cancelled later.</summary>
    public Task<PublisherAnswer<OrderInfo>> MarkOrderUndeterminedAsync(string token, string orderId, CancellationToken cancellationToken = default) =>
        SendAsync<OrderInfo>(HttpMethod.Post, OrderPath(orderId, "undetermined"), token, null, cancellationToken);

    /// <summary>The products among the ids (all when none are given), named in the locale ("zh-CN", "en").</summary>
    public Task<PublisherAnswer<ProductList>> QueryProductsAsync(
        IEnumerable<string>? productIds, string locale, CancellationToken cancellationToken = default)
    {
        var ids = Uri.EscapeDataString(string.Join(',', productIds ?? []));
        return SendAsync<ProductList>(HttpMethod.Get, $"products?ids={ids}&locale={Uri.EscapeDataString(locale)}", null, null, cancellationToken);
    }

    public void Dispose()
    {
        if (_ownsHttp)
        {
            _http.Dispose();
        }
    }

    private static string OrderPath(string orderId, string? action) =>
        "orders/" + Uri.EscapeDataString(orderId) + (action is null ? string.Empty : "/" + action);

    private async Task<PublisherAnswer<T>> SendAsync<T>(
        HttpMethod method, string path, string? token, object? body, CancellationToken cancellationToken)
        where T : class
    {
        using var request = new HttpRequestMessage(method, new Uri(BaseUrl, path));
        if (token is not null)
        {
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        }

        if (body is not null)
        {
            request.Content = JsonContent.Create(body, options: Json);
        }

        using var response = await _http.SendAsync(request, cancellationToken);
        var isJson = response.Content.Headers.ContentType?.MediaType == "application/json";
        var answer = isJson ? await response.Content.ReadFromJsonAsync<WireAnswer<T>>(Json, cancellationToken) : null;
        if (answer?.Status is not { } status)
        {
            throw new HttpRequestException($"The publisher service answered {path.Split('?')[0]} with {(int)response.StatusCode} and no status.", null, response.StatusCode);
        }

        return new PublisherAnswer<T>(status, answer.Message ?? string.Empty, answer.Data);
    }

    private sealed record WireAnswer<T>(string? Status, string? Message, T? Data);
}
