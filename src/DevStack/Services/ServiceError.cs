using Microsoft.AspNetCore.Http;

namespace DevStack.Services;

/// <summary>The JSON error body every service answers with: <c>{"code": status, "error": text}</c>.</summary>
internal static class ServiceError
{
    public static IResult Json(int status, string message) =>
        Results.Json(new { code = status, error = message }, statusCode: status);
}
