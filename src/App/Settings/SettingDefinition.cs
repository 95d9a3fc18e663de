namespace App.Settings;

/// <summary>
/// One setting: its name in settings.json and on the command line (as --name), what it means,
/// and how a text value goes into <see cref="AppSettings"/>. A flag may stand alone on the
/// command line, meaning true.
/// </summary>
internal sealed record SettingDefinition(string Name, string Description, Func<AppSettings, string, AppSettings> Parse, bool IsFlag = false)
{
    public AppSettings Apply(AppSettings settings, string value, string source)
    {
        try
        {
            return Parse(settings, value.Trim());
        }
        catch (FormatException e)
        {
            throw new SettingsException($"{source}: '{Name}' {e.Message}");
        }
    }
}
