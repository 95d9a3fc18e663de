/*
 * Runs Lua snippets against live widgets and checks the results from both sides: the string a
 * script returns and the state of the C# objects. The constructor prepares a camera, a resource
 * manager and a seeded start script, then steps frames until the Lua manager reports itself
 * initialized. Test methods place widgets on the WidgetCanvas, and the scripts find them there by
 * name, so object names and script paths must match.
 */
using System.Text;
using Engine.Content.Assets;
using Engine.Rendering;
using Engine.Scene;
using Engine.UI;
using Host.Resources;
using Host.ScriptComponents;
using Host.Shell;
using Host.UI;

namespace Host.Tests.UI;

/// <summary>Scripts reach the backdrops and emoji texts through the generated bindings.</summary>
public sealed class WidgetScriptTests : IDisposable
{
    private readonly WidgetCanvas _ui = new();

    public WidgetScriptTests()
    {
        try
        {
            new SceneObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
            _ui.Device.ExtraFormats.Add(RenderTextureFormat.R11G11B10Float);
            new SceneObject("boot").AddComponent<ResManager>();
            // The manager's instance exists only once the component above is added, and the script
            // must be in the cache before Init. Its Startup does nothing, so no game code runs
            // behind the tests.
            ResManager.instance.luaCache["Game.ApplicationFacade"] = Encoding.UTF8.GetBytes("Facade = { Instance = function() return { Startup = function() end } end }");
            LuaManager.Instance.Init();

            // The VM prepares its classes on a worker thread, so the start is waited for on the wall clock.
            Assert.True(_ui.Run.StepUntilWithWallClock(() => LuaManager.Instance.initialized, TimeSpan.FromSeconds(60)));
        }
        catch
        {
            // The test framework does not dispose an object whose constructor threw, so a failed
            // start has to clean up here.
            Dispose();
            throw;
        }
    }

    public void Dispose()
    {
        ResManager.instance.luaCache.Clear();
        _ui.Dispose();
    }

    [Fact]
    public void Scripts_set_a_backdrop_s_type_and_tint_and_follow_the_stack()
    {
        var lower = Backdrop("Lower");
        var upper = Backdrop("Upper");
        // Properties are set while the backdrops are inactive, so activation already sees them.
        // Lower is shown first and upper second, which makes upper the one on top and
        // lower.lastItem point to it.
        var result = Lua("""
            local canvas = SceneObject.Find("Canvas").Transform
            local lower = canvas:Find("Lower").SceneObject:GetComponent(BlurRawImage)
            local upper = canvas:Find("Upper").SceneObject:GetComponent(BlurRawImage)
            lower.colorBlack = Color.New(0, 0, 0.5, 0.8)
            lower.SceneObject:SetActive(true)
            upper.useType = 1
            upper.SceneObject:SetActive(true)
            upper:SetAlpha(0.25)
            return tostring(upper.isBlur) .. " " .. tostring(BlurRawImage.bShow) .. " " .. tostring(lower.lastItem == upper)
            """);
        Assert.Equal("true true true", result);
        // While covered, lower wears colorBlack2 instead of the tint the script gave it.
        Assert.Equal(lower.colorBlack2, lower.GetComponent<RawImage>()!.Color);
        Assert.Equal(0.25f, upper.GetComponent<RawImage>()!.Color.A);

        // With upper hidden, lower becomes the top item again and must get back the exact tint the
        // script set, (0, 0, 0.5, 0.8).
        Lua("GameNimboProxy.ResetBlur() SceneObject.Find('Canvas/Upper'):SetActive(false)");
        Assert.True(BlurEffectLayer.Instance.Enabled);
        Assert.Equal(new Engine.Maths.Color(0, 0, 0.5f, 0.8f), lower.GetComponent<RawImage>()!.Color);
        Assert.Same(lower, BlurRawImageManager.theTopItem);
    }

    [Fact]
    public void Scripts_read_what_an_emoji_text_lays_out()
    {
        // The index is read once per process, so this text has to be in place before anything lays
        // out an emoji text. Its row maps the token sprite[smile], which the layout then replaces
        // with a single character between "a" and "b".
        GameNimboProxy.emojiTxt = new TextAsset("emoji", Encoding.UTF8.GetBytes("h\nsmile\tsprite[smile]\t0\t0\t0\t1\n"));
        var text = _ui.Add<EmojiText>("Chat", 0, 0, 400, 100);
        text.Font = BundledFont.Load();
        Assert.Equal("a䶲b 40", Lua("""
            local chat = SceneObject.Find("Canvas/Chat"):GetComponent(EmojiText)
            chat.Text = "asprite[smile]b"
            return chat.emojiText .. " " .. chat.emojiSize
            """));
    }

    private static object? Lua(string code) => LuaManager.Instance.mLua!.DoString(code, "=test");

    private BlurRawImage Backdrop(string name)
    {
        var raw = _ui.Add<RawImage>(name, 0, 0, 1280, 720);
        // Deactivated before BlurRawImage is added, so the backdrop joins the stack only when a
        // script activates it.
        raw.SceneObject.SetActive(false);
        return raw.SceneObject.AddComponent<BlurRawImage>();
    }
}
