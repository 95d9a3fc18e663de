using Microsoft.AspNetCore.Http;

namespace DevStack.Services;

/// <summary>Answers the latest published client version, which the store's update prompt compares with the running one.</summary>
internal static class ClientVersionService
{
    public const string Path = "/api/client_version";

    public static IResult Handle(LocalServicesOptions options) => Results.Json(new { version = options.LatestClientVersion });
}
