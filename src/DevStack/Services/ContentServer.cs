using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.FileProviders;

namespace DevStack.Services;

/// <summary>
/// Serves catalogs and bundles from a folder through the framework's static files, which bring
/// single byte ranges (206 with Content-Range, 416 when unsatisfiable), ETag and Last-Modified.
/// The file provider refuses any path that would leave the folder.
/// </summary>
internal static class ContentServer
{
    public const string Path = "/content";

    public static void Map(WebApplication app, string root)
    {
        app.UseStaticFiles(new StaticFileOptions
        {
            FileProvider = new PhysicalFileProvider(root),
            RequestPath = Path,
            ServeUnknownFileTypes = true,
            DefaultContentType = "application/octet-stream",
        });
    }
}
