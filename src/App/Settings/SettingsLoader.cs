/*
 * Builds the app's settings in layers: built-in defaults, then the JSON file, then the command
 * line, each later layer overwriting the earlier one. Load first takes the --settings pair out of
 * the arguments, since the file must be known before the other arguments can be laid over it. File
 * and command line share the definitions in SettingsTable, so names and value checks are the same
 * in both. AppSettings is immutable, and each step returns a changed copy that the next one must
 * use. Problems with names, values or the file's JSON surface as SettingsException.
 */
using System.Text;
using System.Text.Json;

namespace App.Settings;

/// <summary>
/// Reads settings.json (from the application folder unless --settings names another file), then
/// applies the command line's --name value pairs over it, then checks the settings together.
/// </summary>
public static class SettingsLoader
{
    public const string FileName = "settings.json";

    public static string DefaultFile => Path.Combine(AppContext.BaseDirectory, FileName);

    public static AppSettings Load(IReadOnlyList<string> args)
    {
        var (file, overrides) = SplitSettingsFile(args);
        var settings = new AppSettings();
        // A missing default file is skipped and the defaults stand, but a file named with
        // --settings is always opened, so its absence is an error.
        if (file is not null || File.Exists(DefaultFile))
        {
            settings = ApplyFile(settings, file ?? DefaultFile);
        }

        // The check runs last because file and command line may complete each other: the file can
        // name 'login-address' while the command line gives 'game-server'.
        return Validate(ApplyArguments(settings, overrides));
    }

    /// <summary>One line per setting, for --help.</summary>
    public static string Help()
    {
        var text = new StringBuilder("Usage: App [--settings FILE] [--name value]...\nSettings (in settings.json or as --name value):\n");
        foreach (var definition in SettingsTable.All)
        {
            // Names are padded to 24 characters to line up the descriptions; a longer name would
            // push its own description out of the column.
            text.Append($"  --{definition.Name,-24}{definition.Description}\n");
        }

        return text.ToString();
    }

    /// <summary>
    /// Example: "--frames 60 --settings a.json --headless" gives the file a.json and the rest
    /// "--frames 60 --headless". If --settings is repeated, the last file wins.
    /// </summary>
    private static (string? File, List<string> Overrides) SplitSettingsFile(IReadOnlyList<string> args)
    {
        string? file = null;
        var rest = new List<string>();
        for (var i = 0; i < args.Count; i++)
        {
            if (args[i] == "--settings")
            {
                file = i + 1 < args.Count ? args[++i] : throw new SettingsException("--settings needs a file.");
            }
            else
            {
                rest.Add(args[i]);
            }
        }

        return (file, rest);
    }

    private static AppSettings ApplyFile(AppSettings settings, string path)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(File.ReadAllText(path), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            throw new SettingsException($"{path}: cannot be read as JSON: {e.Message}");
        }

        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                throw new SettingsException($"{path}: must hold one JSON object of settings.");
            }

            // Properties apply in file order, so a name given twice ends with its last value. An
            // unknown name stops the load instead of being ignored.
            foreach (var property in document.RootElement.EnumerateObject())
            {
                var definition = SettingsTable.Find(property.Name) ?? throw new SettingsException($"{path}: unknown setting '{property.Name}'.");
                // Numbers and booleans go on as their raw JSON text, so they pass the same parsers
                // as command-line values: 60 becomes "60". Null, arrays and objects are refused.
                var value = property.Value.ValueKind switch
                {
                    JsonValueKind.String => property.Value.GetString()!,
                    JsonValueKind.Number or JsonValueKind.True or JsonValueKind.False => property.Value.GetRawText(),
                    _ => throw new SettingsException($"{path}: '{property.Name}' must be a string, number or true/false."),
                };
                settings = definition.Apply(settings, value, path);
            }
        }

        return settings;
    }

    private static AppSettings ApplyArguments(AppSettings settings, List<string> args)
    {
        for (var i = 0; i < args.Count; i++)
        {
            if (!args[i].StartsWith("--", StringComparison.Ordinal))
            {
                throw new SettingsException($"command line: '{args[i]}' is not a --setting.");
            }

            var definition = SettingsTable.Find(args[i][2..]) ?? throw new SettingsException($"command line: unknown setting '{args[i]}' (--help lists them).");
            string value;
            if (definition.IsFlag)
            {
                // A flag alone means true; an explicit true or false after it is taken as its value.
                value = i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal) ? args[++i] : "true";
            }
            else
            {
                // The next argument is taken whatever it looks like, even when it starts with
                // "--"; only flags look ahead before taking one.
                value = i + 1 < args.Count ? args[++i] : throw new SettingsException($"command line: '{args[i]}' needs a value.");
            }

            settings = definition.Apply(settings, value, "command line");
        }

        return settings;
    }

    private static AppSettings Validate(AppSettings settings)
    {
        // Remote settings must be complete, because Endpoints.FromSettings splits GameServer
        // without checking for a colon. With local services these three may stay empty, as the
        // stack supplies its own addresses.
        if (!settings.UsesLocalServices)
        {
            if (settings.GameServer.Length == 0)
            {
                throw new SettingsException("settings: 'game-server' is needed when 'login-address' names a remote configuration service.");
            }

            if (settings.PublisherUrl.Length == 0)
            {
                throw new SettingsException("settings: 'publisher' is needed when 'login-address' names a remote configuration service.");
            }

            if (settings.ContentPublicKey.Length == 0)
            {
                throw new SettingsException("settings: 'content-public-key' is needed when 'login-address' names a remote configuration service.");
            }
        }

        return settings;
    }
}
