using System.Text;

namespace Engine.Services;

/// <summary>
/// An identifier made once per installation and kept in a file under the persistent data path, so
/// it stays the same across runs; a missing or damaged file gets a new one.
/// </summary>
internal static class DeviceIdentifier
{
    public const string FileName = "device-id";

    private static readonly object Gate = new();
    private static (string Folder, string Id)? _cached;

    public static string For(string folder)
    {
        lock (Gate)
        {
            if (_cached is { } cached && cached.Folder == folder)
            {
                return cached.Id;
            }

            var id = ReadOrCreate(Path.Combine(folder, FileName));
            _cached = (folder, id);
            return id;
        }
    }

    private static string ReadOrCreate(string path)
    {
        if (File.Exists(path))
        {
            var stored = File.ReadAllText(path).Trim();
            if (Guid.TryParseExact(stored, "N", out _))
            {
                return stored;
            }

            Log.Warning($"The device identifier in '{path}' is damaged; a new one is made.");
        }

        var id = Guid.NewGuid().ToString("N");
        AtomicFile.WriteAllBytes(path, Encoding.ASCII.GetBytes(id));
        return id;
    }
}
