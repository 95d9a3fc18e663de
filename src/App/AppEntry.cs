using App.Examples;
using App.Running;
using App.Settings;
using ContentBuilder;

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

        if (settings.Example.Length > 0)
        {
            var index = LoadExamples(settings);
            if (index is null)
            {
                return BadSettings;
            }

            if (settings.Example == ExampleIndex.ListCommand)
            {
                Console.Write(index.Listing());
                return 0;
            }

            if (index.Find(settings.Example) is not { } example)
            {
                Console.Error.WriteLine($"settings: 'example': there is no example '{settings.Example}'.");
                Console.Error.Write(index.Listing());
                return BadSettings;
            }

            settings = settings with { MainModule = example.Module };
        }

        return settings.ExportRhythm.Length > 0 ? new RhythmExport(settings).Run() : new AppSession(settings).Run();
    }

    /// <summary>The gallery of the content folder, or null with the reason written.</summary>
    private static ExampleIndex? LoadExamples(AppSettings settings)
    {
        try
        {
            var folder = AppSession.FindContentSource(settings)
                ?? throw new InvalidDataException("no content folder was found (the 'content-source' setting names one)");
            return ExampleIndex.Load(folder);
        }
        catch (Exception e) when (e is InvalidDataException or BuildException)
        {
            Console.Error.WriteLine($"settings: 'example': {e.Message}");
            return null;
        }
    }

}
