using App.Content;
using App.Settings;
using ContentBuilder;
using Engine.Content;
using Engine.Headless;
using Engine.Scene;
using Host.Audio;
using Host.Resources;

namespace App.Running;

/// <summary>
/// The rhythm authoring scene as a command: builds the content, loads the authoring scene from it
/// and lets its exporter play every piece once, on a hand-stepped clock as fast as the machine
/// goes, writing the note timing as CSV into the folder given.
/// </summary>
public sealed class RhythmExport(AppSettings settings)
{
    public const string AuthoringScene = "game/rhythm/Authoring";

    // More frames than any piece needs: a piece that never ends must not keep the command running.
    private const int MaxFrames = 60 * 60 * 30;

    public int Run()
    {
        HeadlessRunner runner;
        try
        {
            runner = new HeadlessRunner(settings.DataPath.Length == 0 ? null : Path.GetFullPath(settings.DataPath));
        }
        catch (Exception e) when (AppSession.IsDataFolderProblem(e))
        {
            Console.Error.WriteLine(AppSession.DataFolderProblem(e));
            return AppEntry.BadSettings;
        }

        using var _ = runner;
        try
        {
            var layout = AppSession.LocalContent(settings, runner.Runtime);
            var publicKey = ContentPreparation.Prepare(layout, Console.Out);
            using var content = new ContentSystem(new ContentSettings { CatalogPublicKey = publicKey, BuiltInPath = layout.BuiltInFolder });
            ResManager.Content = content;
            Wait(runner, content.Initialize());
            Wait(runner, content.LoadCatalog(layout.ServedCatalog));
            // The exporter opens its file when it starts, in the frame the scene is built: point it at the folder first.
            ActMusicTool? tool = null;
            var scene = content.Instantiate(AuthoringScene);
            scene.Completed += built =>
            {
                tool = scene.Result?.GetComponent<ActMusicTool>();
                tool?.outpath = Path.GetFullPath(settings.ExportRhythm);
            };
            Wait(runner, scene);
            if (tool is null)
            {
                throw new ContentException($"'{AuthoringScene}' has no {nameof(ActMusicTool)}.");
            }

            if (!runner.StepUntil(() => tool.IsFinished, MaxFrames))
            {
                Console.Error.WriteLine($"The rhythm export did not finish within {MaxFrames / 60} s of music.");
                return 1;
            }

            Console.WriteLine($"Rhythm notes of {tool.index} pieces written to {tool.outpath + ActMusicTool.path}");
            return 0;
        }
        catch (Exception e) when (e is BuildException or ContentException or IOException)
        {
            Console.Error.WriteLine($"The rhythm export failed: {e.Message}");
            return 1;
        }
        finally
        {
            ResManager.Content = null;
        }
    }

    private static T Wait<T>(HeadlessRunner runner, T operation)
        where T : ContentOperation
    {
        runner.StepUntilWithWallClock(() => operation.IsDone, TimeSpan.FromSeconds(60));
        return operation.Succeeded ? operation : throw new ContentException($"{operation.Description} failed: {operation.Error}");
    }
}
