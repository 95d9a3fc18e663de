/*
 * Serves a file URL through the same sink and byte limit as other transfers and returns the bytes
 * with a made-up Content-Length header.
 */
namespace Engine.Web;

/// <summary>Reads a file URL the way a download would go, with progress; a readable file answers 200.</summary>
internal static class FileTransfer
{
    public static async Task<WebResult> RunAsync(Uri url, DownloadSink sink, long limit, CancellationToken token)
    {
        var path = url.LocalPath;
        if (!File.Exists(path))
        {
            // Only a missing file becomes a failed result; errors while opening or reading are
            // thrown to the caller.
            return WebResult.Failed($"Cannot read '{path}': the file does not exist.");
        }

        await using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 4096, useAsync: true);
        // Passing the file's length lets an oversized file be refused before any read.
        var bytes = await sink.ReadAllAsync(file, file.Length, limit, path, token).ConfigureAwait(false);
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase) { ["Content-Length"] = bytes.Length.ToString(System.Globalization.CultureInfo.InvariantCulture) };
        return new WebResult(200, headers, bytes, null);
    }
}
