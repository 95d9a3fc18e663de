using System.Text.Json;
using Engine.Services;

namespace Platform.Desktop.Tests.Partners;

/// <summary>Reads back what the desktop partner SDKs recorded.</summary>
internal static class PartnerFiles
{
    public static string PathOf(string sdk) => Path.Combine(Application.PersistentDataPath, "partners", sdk + ".jsonl");

    public static List<JsonElement> Records(string sdk)
    {
        var path = PathOf(sdk);
        return File.Exists(path)
            ? File.ReadAllLines(path).Select(line => JsonDocument.Parse(line).RootElement.Clone()).ToList()
            : [];
    }

    /// <summary>The operations recorded for an SDK, in order.</summary>
    public static List<string> Events(string sdk) => Records(sdk).Select(r => r.GetProperty("event").GetString()!).ToList();
}
