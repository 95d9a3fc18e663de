using System.Runtime.InteropServices;
using App.Content;
using App.Platform;
using App.Running;
using App.Services;
using App.Settings;
using ContentBuilder;
using DevStack.Services;
using Engine;
using Engine.Content;
using Engine.Desktop.Windowing;
using Engine.Scene;
using Engine.Services;
using Host.Resources;
using Host.Shell;

namespace App;

/// <summary>
/// One run of the client: content built when stale, services chosen (local ones started when no
/// endpoint is configured), settings and platform hooks installed, the boot scene loaded, frames
/// run, and everything stopped again with the preferences saved.
/// </summary>
/// <param name="wrapFrames">Wraps the frame driver, so a measuring caller sees every frame of the real client (benchmarks).</param>
public sealed class AppSession(AppSettings settings, Func<IFrameDriver, IFrameDriver>? wrapFrames = null)
{
    public const string SigningKeyFile = "content-signing/catalog-key.pem";

    /// <summary>Runs to the end; the process exit code (0 done, 1 failed to start, 2 an unusable data folder, 3 a bot run whose bot did not finish).</summary>
    public int Run()
    {
        // Before anything is built or started: without a display there is nothing to show it on.
        if (!settings.Headless)
        {
            try
            {
                DisplayCheck.EnsureAvailable();
            }
            catch (InvalidOperationException e)
            {
                Console.Error.WriteLine(NoWindow(e));
                return 1;
            }
        }

        using var runtime = StartRuntime();
        if (runtime is null)
        {
            return AppEntry.BadSettings;
        }

        LocalStack? stack = null;
        try
        {
            var dataPath = runtime.Application.PersistentDataPath;
            var ahead = JitProfile.Start(dataPath);
            var builtIn = BuiltInFolder(settings, runtime);
            var publicKey = settings.ContentPublicKey;
            Endpoints endpoints;
            ContentLayout? localContent = null;
            if (settings.UsesLocalServices)
            {
                localContent = LocalContent(settings, runtime);
                publicKey = ContentPreparation.Prepare(localContent, Console.Out);
                (stack, endpoints) = LocalStackLauncher.StartAsync(settings, dataPath).GetAwaiter().GetResult();
            }
            else
            {
                endpoints = Endpoints.FromSettings(settings);
            }

            SettingsApplier.Apply(settings, endpoints);
            PlatformHooks.Install(settings, endpoints);
            return RunClient(runtime, new ContentSettings { CatalogPublicKey = publicKey, BuiltInPath = builtIn }, localContent, ahead);
        }
        catch (Exception e) when (e is BuildException or ContentException or IOException or InvalidDataException)
        {
            Console.Error.WriteLine($"The game could not start: {e.Message}");
            return 1;
        }
        finally
        {
            ResManager.Content = null;
            PlatformHooks.Uninstall();
            stack?.DisposeAsync().AsTask().GetAwaiter().GetResult();
        }
    }

    /// <param name="localContent">Where a local run builds its content, for a development run's rebuilds; null with remote services.</param>
    /// <param name="ahead">The compiling ahead begun at the start, which the boot scene waits for.</param>
    private int RunClient(Runtime runtime, ContentSettings contentSettings, ContentLayout? localContent, AheadCompiler ahead)
    {
        IFrameDriver driver;
        try
        {
            driver = settings.Headless ? new HeadlessDriver(runtime) : new WindowDriver(runtime, settings);
        }
        catch (InvalidOperationException e)
        {
            Console.Error.WriteLine(NoWindow(e));
            return 1;
        }

        using var tools = new DevelopmentTools(runtime, settings, driver as WindowDriver, FindContentSourceOrNull(settings), localContent);
        if (wrapFrames is not null)
        {
            driver = wrapFrames(driver);
        }

        using var frames = driver;
        using var content = new ContentSystem(contentSettings);
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, QuitOnMainThread);
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, QuitOnMainThread);
        using var bot = settings.Bot ? new BotWatch() : null;
        Log.Debug("Running: Ctrl+C or a terminate signal quits.");
        var limit = new RunLimit(tools.Frames, settings.Seconds);
        bool RunFrame() => driver.RunFrame() && !limit.CountFrame();

        SceneObject? boot = null;
        var bootEnded = false;
        JitProfile.AwaitCompiledBoot(ahead);
        BootScene.Start(content, root =>
        {
            boot = root;
            bootEnded = true;
        });
        while (!bootEnded && RunFrame())
        {
        }

        if (bootEnded && boot is null)
        {
            throw new ContentException("The boot scene could not be built; the log says why.");
        }

        if (boot is not null)
        {
            SceneObject.KeepAcrossLoads(boot);
            while (RunFrame())
            {
            }
        }

        // Quit hooks run before the window and the services go.
        runtime.Application.Quit();
        tools.Report(Console.Out);
        if (bot is { Done: false })
        {
            Console.Error.WriteLine($"The bot run ended before \"{BotWatch.DoneLine}\": {bot.Reason(limit.Reached)}");
            return AppEntry.BotNotDone;
        }

        return 0;

        void QuitOnMainThread(PosixSignalContext context)
        {
            context.Cancel = true;
            tools.RequestQuit();
            runtime.MainThread.Post(runtime.Application.Quit);
        }
    }

    /// <summary>The runtime over the data folder, or null (with the reason written) when the folder cannot be used.</summary>
    private Runtime? StartRuntime()
    {
        try
        {
            return new Runtime(new RuntimeOptions { PersistentDataPath = settings.DataPath.Length == 0 ? null : Path.GetFullPath(settings.DataPath) });
        }
        catch (Exception e) when (IsDataFolderProblem(e))
        {
            Console.Error.WriteLine(DataFolderProblem(e));
            return null;
        }
    }

    /// <summary>Whether making a runtime failed because of its data folder.</summary>
    internal static bool IsDataFolderProblem(Exception e) => e is IOException or UnauthorizedAccessException or ArgumentException;

    internal static string DataFolderProblem(Exception e) => $"settings: the data folder cannot be used: {e.Message} (the 'data' setting chooses another)";

    /// <summary>Why no window opened, and how to run the game instead.</summary>
    private static string NoWindow(InvalidOperationException reason) =>
        $"The game could not start: {reason.Message}{Environment.NewLine}"
        + "Run it without a window with --headless (dotnet run --project src/App -- --headless), "
        + "or on a virtual display (xvfb-run -a dotnet run --project src/App).";

    /// <summary>Where a local run builds its content from and to.</summary>
    internal static ContentLayout LocalContent(AppSettings settings, Runtime runtime)
    {
        var dataPath = runtime.Application.PersistentDataPath;
        return new ContentLayout(
            FindContentSource(settings), BuiltInFolder(settings, runtime), Path.Combine(LocalStackLauncher.ContentRootOf(dataPath), "catalogs"), settings.ContentVersion + ".json", Path.Combine(dataPath, SigningKeyFile));
    }

    private static string BuiltInFolder(AppSettings settings, Runtime runtime) =>
        settings.BuiltInContent.Length > 0 ? Path.GetFullPath(settings.BuiltInContent) : Path.Combine(runtime.Application.StreamingPath, "content");

    private static string? FindContentSourceOrNull(AppSettings settings)
    {
        try
        {
            return FindContentSource(settings);
        }
        catch (BuildException)
        {
            return null;
        }
    }

    /// <summary>The content folder to build: the 'content-source' setting, or "content" found from the program's folder upwards.</summary>
    internal static string? FindContentSource(AppSettings settings)
    {
        if (settings.ContentSource.Length == 0)
        {
            return ContentLayout.FindSourceFolder(AppContext.BaseDirectory);
        }

        var folder = Path.GetFullPath(settings.ContentSource);
        return File.Exists(Path.Combine(folder, BuildOptions.DefaultManifest))
            ? folder
            : throw new BuildException($"The content-source folder {folder} holds no {BuildOptions.DefaultManifest}.");
    }
}
