using System.Text.Encodings.Web;
using System.Text.Json;
using Engine.Services;

namespace Platform.Desktop.Partners;

/// <summary>
/// Writes every partner SDK call as one JSON line to <c>partners/&lt;sdk&gt;.jsonl</c> under the
/// persistent data path: <c>time</c>, <c>sdk</c>, <c>event</c> (the operation, the member the
/// analytics collector counts by) and <c>arguments</c>; and hands each line to the poster when an
/// endpoint is set. Callers pass no secrets: keys that must stay private are masked first.
/// </summary>
internal sealed class PartnerRecorder(Func<DateTimeOffset> clock, RecordPoster? poster)
{
    public const string FolderName = "partners";

    private static readonly JsonSerializerOptions LineJson = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    private readonly object _gate = new();

    public Func<DateTimeOffset> Clock { get; } = clock;

    public static string FilePath(string sdk) => Path.Combine(Application.PersistentDataPath, FolderName, sdk + ".jsonl");

    /// <summary>A secret's stand-in in records: only its length.</summary>
    public static string Mask(string secret) => $"({secret.Length} characters)";

    /// <summary>Records that an SDK handed out a class or object, and hands it on.</summary>
    public T Opened<T>(string sdk, string operation, T handle)
    {
        Record(sdk, operation);
        return handle;
    }

    public void Record(string sdk, string operation, object? arguments = null)
    {
        var line = JsonSerializer.Serialize(
            new Dictionary<string, object?>
            {
                ["time"] = Clock().ToString("O", System.Globalization.CultureInfo.InvariantCulture),
                ["sdk"] = sdk,
                ["event"] = operation,
                ["arguments"] = arguments ?? new Dictionary<string, object?>(),
            },
            LineJson);
        var path = FilePath(sdk);
        try
        {
            lock (_gate)
            {
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                File.AppendAllText(path, line + "\n");
            }
        }
        catch (IOException e)
        {
            Log.Warning($"Partner record of {sdk}.{operation} not written: {e.Message}");
        }

        poster?.Post(line);
    }
}
