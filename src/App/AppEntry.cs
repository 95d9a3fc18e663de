using App.Running;
using App.Settings;

namespace App;

/// <summary>The command line's way in: settings read and checked (a bad one exits with 2), then one session run (or the rhythm export).</summary>
public static class AppEntry
{
    public const int BadSettings = 2;

    /// <summary>A bot run that ended without its bot reaching "BOT: done"; the reason goes to standard error.</summary>
    public const int BotNotDone = 3;

    public static int Run(string[] args)
    {
        if (args.Contains("--help") || args.Contains("-h"))
        {
            Console.WriteLine(SettingsLoader.Help());
            return 0;
        }

        AppSettings settings;
        try
        {
            settings = SettingsLoader.Load(args);
        }
        catch (SettingsException e)
        {
            Console.Error.WriteLine(e.Message);
            return BadSettings;
        }

        return settings.ExportRhythm.Length > 0 ? new RhythmExport(settings).Run() : new AppSession(settings).Run();
    }
}
