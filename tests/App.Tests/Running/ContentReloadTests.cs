/*
 * Runs the sample game headless on a private copy of its content and edits that copy mid-run, to
 * prove that changes reach the open screen. The test starts an AppSession whose frame driver is
 * wrapped in ScriptedFrames. After a frame the wrapper asks FrameScript for one step, and that
 * step advances the Scenario iterator. Scenario waits through Until, edits files with AddFooter
 * and PaintBackground, and asserts between frames. An exception inside it is kept by FrameScript
 * and stops the stepping, so the test has to call ThrowIfFailed once Run has returned.
 */
using System.Collections;
using System.Diagnostics;
using System.Text.Json.Nodes;
using App.Content;
using App.Running;
using App.Settings;
using Engine.Diagnostics;
using Engine.Maths;
using Engine.Rendering;
using Engine.Scene;
using Engine.UI;
using Host.Resources;
using Host.Shell;
using Platform.Desktop.Sdk;
using TestSupport;

namespace App.Tests.Running;

/// <summary>The sample game run headless with --dev on a copy of its content, changed on disk while it runs.</summary>
public sealed class ContentReloadTests : IDisposable
{
    private static readonly Color32 NewBackground = new(12, 200, 90, 255);
    private readonly TemporaryFolder _folder = new();

    public void Dispose()
    {
        // The settings are static, so those of this run would otherwise leak into the next test.
        HostSettings.Current = new HostSettings();
        _folder.Dispose();
    }

    [Fact]
    public void A_changed_prefab_and_sprite_show_on_the_open_screen_and_a_broken_prefab_shows_its_build_error_while_the_game_goes_on()
    {
        var content = _folder.Combine("content");
        CopyFolder(RepositoryFolder.Combine("content"), content);

        // A returning player: the privacy consent was given on an earlier start.
        _folder.Write("data/preferences.json", $$$"""{"ints": {"{{{PrivacyModule.AgreedKey}}}": 1}}""");
        // The content source is the copy, so the edits made during the run leave the repository's
        // content untouched.
        var settings = SettingsLoader.Load(["--headless", "--dev", "--data", _folder.Combine("data"), "--content-source", content, "--built-in-content", _folder.Combine("built-in")]);
        // An iterator's body runs only from its first MoveNext, so the scenario can be created
        // before the game exists.
        var script = new FrameScript(Scenario(content));

        var code = new AppSession(settings, driver => new ScriptedFrames(driver, script)).Run();

        // A kept exception is reported first; otherwise the Finished check below would fail in its
        // place and hide the cause.
        script.ThrowIfFailed();
        Assert.True(script.Finished, "the run ended before the scenario did:\n" + script.Where);
        Assert.Equal(0, code);
    }

    private static IEnumerator Scenario(string content)
    {
        // The first start downloads the game's bundles once the player says yes to it.
        yield return Until(() => SceneObject.FindObjectOfType<InitPanel>() is { errorState: ErrorState.downTip, connectFailArea.ActiveInHierarchy: true }, "the download question", 60);
        SceneObject.FindObjectOfType<InitPanel>()!.OnYesNoNetBtnClick();
        var old = (SceneObject?)null;
        // The condition also stores the view it finds in old, which the later steps compare
        // against. A title with text shows that the mediator has run, not just that the prefab was
        // created.
        yield return Until(() => (old = LoginView()) is not null && Label(old, "Title")?.Text.Length > 0, "the login screen with its mediator", 90);
        var console = SceneObject.Find(ErrorConsole.ObjectName)!.GetComponent<ErrorConsole>()!;
        var reloader = SceneObject.Find("ContentReloader")!.GetComponent<ContentReloader>()!;
        var watch = SceneObject.Find("ContentReloader")!.GetComponent<ContentWatch>()!;
        // Starts at -1 so that an event that never came differs from one that reported zero freed
        // assets.
        var freed = -1;
        reloader.Unloaded += n => freed = n;
        var oldSprite = Background(old!)!;
        // If the shipped picture already had the test colour at this pixel, the comparison after
        // the rebuild would prove nothing.
        Assert.NotEqual(NewBackground, oldSprite.Texture!.GetPixel(4, 4));
        Assert.Equal("game/art/background.png", ResManager.Content!.KeyOf(oldSprite));

        AddFooter(content, "Built again");
        PaintBackground(content);
        // The view has to be a different object as well as carry the new label, so a changed label
        // on the old view would not pass.
        yield return Until(() => LoginView() is { } view && view != old && Label(view, "Footer")?.Text == "Built again", "the login screen rebuilt with the new label", 60);
        var rebuilt = LoginView()!;
        Assert.Equal(NewBackground, Background(rebuilt)!.Texture!.GetPixel(4, 4));
        Assert.True(Label(rebuilt, "Title")!.Text.Length > 0, "the new view's mediator did not set its title");
        Assert.False(EngineObject.IsAlive(old), "the old view is still there");
        Assert.Equal(string.Empty, watch.LastBuildError);

        // Once the old view is gone, what the rebuild replaced is freed: the old sprite is no longer a loaded asset.
        yield return Until(() => ResManager.Content!.KeyOf(oldSprite) is null, "the old sprite was never freed", 10);
        Assert.True(freed > 0);
        Assert.Contains("Content: reloaded", console.Status ?? string.Empty, StringComparison.Ordinal);

        // Read before the file is written, so that a build which ends quickly still counts as a
        // rise.
        var builds = watch.BuildsEnded;
        // The JSON stops in the middle of the root value, so the prefab cannot be parsed.
        File.WriteAllText(Path.Combine(content, "game", "ui", "Login.prefab.json"), "{ \"version\": 1, \"root\": ");
        yield return Until(() => watch.BuildsEnded > builds, "the broken prefab's build never ended", 60);
        yield return Until(() => console.Entries.Any(e => e.Contains("did not rebuild", StringComparison.Ordinal)), "the console never showed the build error", 5);
        var error = Assert.Single(console.Entries, e => e.Contains("did not rebuild", StringComparison.Ordinal));
        Assert.True(error.Contains("asset 'game/ui/Login' (game/ui/Login.prefab.json) is not a readable prefab", StringComparison.Ordinal), error);
        Assert.True(console.IsShown);

        // The game goes on with what it had: frames run and the screen stays as built last.
        for (var i = 0; i < 30; i++)
        {
            // A plain null ends the script's step, so each pass lets one more frame run.
            yield return null;
        }

        // The same object, not just an equal looking one: the failed build must not have replaced
        // the view.
        Assert.Same(rebuilt, LoginView());
        Assert.Equal("Built again", Label(rebuilt, "Footer")!.Text);
    }

    /// <summary>
    /// Gives null while the UI root or the login view is missing, and also for a view that is still
    /// found but no longer alive, so callers can poll it during a rebuild.
    /// </summary>
    private static SceneObject? LoginView() =>
        SceneObject.Find("GameUI")?.Transform.Find("Login") is { } login && EngineObject.IsAlive(login.SceneObject) ? login.SceneObject : null;

    private static Label? Label(SceneObject view, string path) => view.Transform.Find(path)?.SceneObject.GetComponent<Label>();

    private static Sprite? Background(SceneObject view) => view.GetComponent<Image>()?.Sprite;

    /// <summary>
    /// Adds a label under the prefab's root by editing its JSON. The text goes into the JSON
    /// unescaped, so it must not hold quotes or backslashes.
    /// </summary>
    private static void AddFooter(string content, string text)
    {
        var path = Path.Combine(content, "game", "ui", "Login.prefab.json");
        var prefab = JsonNode.Parse(File.ReadAllText(path))!;
        // With three dollar signs only triple braces interpolate, so the single braces of the JSON
        // stay literal.
        var footer = JsonNode.Parse($$$"""
            {"id": 9001, "name": "Footer", "layer": 5,
             "transform": {"rect": true, "anchorMin": [0, 0], "anchorMax": [1, 0], "pivot": [0.5, 0], "sizeDelta": [0, 40], "anchoredPosition": [0, 20, 0]},
             "components": [{"id": 9002, "type": "Engine.UI.Label", "fields": {"_text": "{{{text}}}", "_fontSize": 20, "_color": "#ffffffff", "_alignment": "MiddleCenter"}}],
             "children": []}
            """);
        prefab["root"]!["children"]!.AsArray().Add(footer);
        File.WriteAllText(path, prefab.ToJsonString());
    }

    /// <summary>
    /// Fills the picture with one colour and keeps its size, so that a test may sample any pixel
    /// inside it.
    /// </summary>
    private static void PaintBackground(string content)
    {
        var path = Path.Combine(content, "game", "art", "background.png");
        // Decoded only for its width and height; its pixels are not used.
        var old = Texture2D.FromImage(File.ReadAllBytes(path));
        var painted = new Texture2D(old.Width, old.Height);
        for (var y = 0; y < old.Height; y++)
        {
            for (var x = 0; x < old.Width; x++)
            {
                painted.SetPixel(x, y, NewBackground);
            }
        }

        File.WriteAllBytes(path, painted.EncodeToPng());
    }

    /// <summary>
    /// Yields a frame at a time until the condition holds. The condition is tested before the first
    /// yield, so one that is already true costs no frame, and before the clock, so one that comes
    /// true late still passes. The limit is elapsed time, not frames.
    /// </summary>
    private static IEnumerator Until(Func<bool> condition, string what, double seconds)
    {
        var started = Stopwatch.GetTimestamp();
        while (!condition())
        {
            if (Stopwatch.GetElapsedTime(started).TotalSeconds > seconds)
            {
                // Leaves through MoveNext and ends up in FrameScript.Step, which records it as the
                // scenario's failure.
                throw new TimeoutException("never happened: " + what);
            }

            yield return null;
        }
    }

    /// <summary>
    /// Walks files only, so empty folders are not recreated, and File.Copy throws if a target
    /// already exists.
    /// </summary>
    private static void CopyFolder(string from, string to)
    {
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    /// <summary>A scenario run a step after each frame, on the main thread; nested enumerators are waits.</summary>
    private sealed class FrameScript(IEnumerator scenario)
    {
        /// <summary>
        /// The top is the innermost running wait and the bottom is the scenario itself.
        /// </summary>
        private readonly Stack<IEnumerator> _steps = new([scenario]);
        private Exception? _failure;

        public bool Finished { get; private set; }

        public string Where { get; private set; } = "not started";

        /// <summary>One step; false once the scenario ended or failed.</summary>
        public bool Step()
        {
            try
            {
                while (_steps.TryPeek(out var step))
                {
                    if (!step.MoveNext())
                    {
                        // A finished wait is dropped and its parent resumes within the same step,
                        // so returning from a wait costs no extra frame.
                        _steps.Pop();
                        continue;
                    }

                    if (step.Current is IEnumerator nested)
                    {
                        // The nested wait starts at once. With the scenario in an Until that
                        // yields null, the stack holds two enumerators and Where reads "2 steps
                        // deep".
                        _steps.Push(nested);
                        continue;
                    }

                    Where = $"{_steps.Count} steps deep";
                    return true;
                }

                Finished = true;
                return false;
            }
            catch (Exception e)
            {
                // Kept rather than thrown through the session's frame loop, so the run can end in
                // its usual way and the test reports the failure afterwards.
                _failure = e;
                return false;
            }
        }

        public void ThrowIfFailed()
        {
            if (_failure is not null)
            {
                // The full text of the exception, stack trace included, becomes the message, so
                // the failing scenario line can be found.
                throw new Xunit.Sdk.XunitException(_failure.ToString());
            }
        }
    }

    private sealed class ScriptedFrames(IFrameDriver inner, FrameScript script) : IFrameDriver
    {
        /// <summary>
        /// The game's frame comes first, so the script sees its results. If the inner driver says
        /// stop, the script is not stepped and Finished stays false.
        /// </summary>
        public bool RunFrame() => inner.RunFrame() && script.Step();

        public void Dispose() => inner.Dispose();
    }
}
