/*
 * Wraps results in the shared envelope and resolves the caller of a request. Endpoints call Caller
 * first and answer InvalidToken when it is null. The envelope's status is separate from the HTTP
 * status, so Ok can carry a business refusal over HTTP 200.
 */
using DevStack.Publisher.Accounts;
using Microsoft.AspNetCore.Http;

namespace DevStack.Publisher.Http;

/// <summary>Builds the envelopes and finds the calling account from its bearer token.</summary>
internal static class Answers
{
    public static IResult Ok(object? data = null, string status = PublisherStatus.Ok, string message = "成功") =>
        Results.Ok(new Envelope(status, message, data));

    public static IResult Fail(int httpStatus, string status, string message, object? data = null) =>
        Results.Json(new Envelope(status, message, data), statusCode: httpStatus);

    public static IResult InvalidToken() => Fail(StatusCodes.Status401Unauthorized, PublisherStatus.InvalidToken, "登录已失效，请重新登录");

    public static IResult InvalidInput(string message) => Fail(StatusCodes.Status400BadRequest, PublisherStatus.InvalidInput, message);

    /// <summary>The token of an "Authorization: Bearer" header, or "" when there is none.</summary>
    public static string BearerToken(HttpRequest request)
    {
        const string Scheme = "Bearer ";
        var header = request.Headers.Authorization.ToString();
        // The scheme matches in any letter case: "bearer abc" gives "abc", while a header of
        // another scheme gives an empty string.
        return header.StartsWith(Scheme, StringComparison.OrdinalIgnoreCase) ? header[Scheme.Length..].Trim() : string.Empty;
    }

    public static Account? Caller(HttpRequest request, PublisherStores stores) => stores.AccountOf(BearerToken(request));
}
