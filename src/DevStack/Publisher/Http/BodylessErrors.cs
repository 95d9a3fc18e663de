using Microsoft.AspNetCore.Diagnostics;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Json;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Options;

namespace DevStack.Publisher.Http;

/// <summary>
/// Gives the framework's own empty error answers (a body that is not JSON, an unknown path, a failure) the service's envelope,
/// so every caller can read a status.
/// </summary>
internal static class BodylessErrors
{
    public static Task WriteAsync(StatusCodeContext context) => WriteAsync(context.HttpContext);

    /// <summary>Answers a request whose endpoint failed; the failure itself goes to the log.</summary>
    public static Task WriteFailureAsync(HttpContext context)
    {
        context.Response.StatusCode = StatusCodes.Status500InternalServerError;
        return WriteAsync(context);
    }

    private static Task WriteAsync(HttpContext context)
    {
        var response = context.Response;

        // A body that is not JSON is bad input whatever its media type says.
        if (response.StatusCode == StatusCodes.Status415UnsupportedMediaType)
        {
            response.StatusCode = StatusCodes.Status400BadRequest;
        }

        var (status, message) = response.StatusCode switch
        {
            StatusCodes.Status400BadRequest => (PublisherStatus.InvalidInput, "请求格式不正确"),
            StatusCodes.Status404NotFound => (PublisherStatus.UnknownRequest, "没有这个接口"),
            _ => (PublisherStatus.ServiceError, "服务暂时不可用"),
        };
        var json = context.RequestServices.GetRequiredService<IOptions<JsonOptions>>().Value.SerializerOptions;
        return response.WriteAsJsonAsync(new Envelope(status, message), json);
    }
}
