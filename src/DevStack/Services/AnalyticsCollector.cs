using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Microsoft.AspNetCore.Http;

namespace DevStack.Services;

/// <summary>
/// Appends posted analytics records, one compact JSON value a line, to a file, and counts them
/// back from that file. A body is one JSON value (possibly spread over lines) or JSON lines; a body
/// with any unreadable line is refused whole.
/// </summary>
internal sealed class AnalyticsCollector(string folder)
{
    public const string Path = "/collect";

    // Records are stored readable: Chinese texts stay as they are instead of \u escapes.
    private static readonly JsonSerializerOptions StoredJson = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    private readonly SemaphoreSlim _fileLock = new(1, 1);

    public string FilePath { get; } = System.IO.Path.Combine(folder, "collected.jsonl");

    public async Task<IResult> CollectAsync(HttpRequest request)
    {
        using var reader = new StreamReader(request.Body, Encoding.UTF8);
        var body = await reader.ReadToEndAsync(request.HttpContext.RequestAborted);
        var records = new List<string>();
        if (!TryReadRecords(body, records, out var error))
        {
            return ServiceError.Json(StatusCodes.Status400BadRequest, error);
        }

        await _fileLock.WaitAsync(request.HttpContext.RequestAborted);
        try
        {
            await File.AppendAllLinesAsync(FilePath, records, request.HttpContext.RequestAborted);
        }
        finally
        {
            _fileLock.Release();
        }

        return Results.Json(new { accepted = records.Count });
    }

    /// <summary>The number of records, in total and by their "event" member where they have one.</summary>
    public async Task<IResult> CountAsync(CancellationToken cancel)
    {
        string[] lines;
        await _fileLock.WaitAsync(cancel);
        try
        {
            lines = File.Exists(FilePath) ? await File.ReadAllLinesAsync(FilePath, cancel) : [];
        }
        finally
        {
            _fileLock.Release();
        }

        var events = new SortedDictionary<string, int>(StringComparer.Ordinal);
        foreach (var line in lines)
        {
            using var record = JsonDocument.Parse(line);
            if (record.RootElement.ValueKind == JsonValueKind.Object
                && record.RootElement.TryGetProperty("event", out var name)
                && name.ValueKind == JsonValueKind.String)
            {
                var key = name.GetString()!;
                events[key] = events.GetValueOrDefault(key) + 1;
            }
        }

        return Results.Json(new { total = lines.Length, events });
    }

    private static bool TryReadRecords(string body, List<string> records, out string error)
    {
        error = string.Empty;
        if (TryCompact(body, out var whole))
        {
            records.Add(whole);
            return true;
        }

        var lineNumber = 0;
        foreach (var line in body.Split('\n'))
        {
            lineNumber++;
            if (string.IsNullOrWhiteSpace(line))
            {
                continue;
            }

            if (!TryCompact(line, out var record))
            {
                records.Clear();
                error = $"line {lineNumber} is not JSON";
                return false;
            }

            records.Add(record);
        }

        if (records.Count == 0)
        {
            error = "the body holds no record";
            return false;
        }

        return true;
    }

    private static bool TryCompact(string text, out string compact)
    {
        try
        {
            using var document = JsonDocument.Parse(text);
            compact = JsonSerializer.Serialize(document.RootElement, StoredJson);
            return true;
        }
        catch (JsonException)
        {
            compact = string.Empty;
            return false;
        }
    }
}
