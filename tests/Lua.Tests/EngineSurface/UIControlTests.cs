/*
 * Builds UI in Lua and checks it from both sides, through C# objects and through further scripts.
 * The constructor gives the host a simulated mouse and runs UIScript.Prelude, which defines the
 * rect function and the canvas that the test scripts rely on. Tests then step a frame and, where a
 * control needs the pointer, go through Click. Positions are screen pixels from the bottom-left
 * corner.
 */
using System.Numerics;
using Engine.Input;
using Engine.Maths;
using Engine.Scene;
using Engine.UI;
using TestSupport;

namespace Lua.Tests.EngineSurface;

/// <summary>Graphics, texts and controls made and driven from Lua; clicks come from a simulated mouse through the event system.</summary>
public sealed class UIControlTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so host, mouse and Lua globals are
    /// not shared between tests.
    /// </summary>
    private readonly LuaHost _host = new();
    private readonly SimulatedInput _mouse = new();

    public UIControlTests()
    {
        _host.Runner.Runtime.Input.Source = _mouse;
        _host.Run(UIScript.Prelude);
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void AnImageAndALabelAddedByClassTableTakeTheirTextAndColour()
    {
        // A function rather than a plain chunk, so that the font path arrives as an argument and
        // needs no quoting inside Lua source.
        _host.Run("""
            function makePanel(fontPath)
                local panel = rect('panel', 10, 10, 300, 80)
                local image = panel:AddComponent(Image)
                image.Color = Color.New(1, 0, 0, 0.5)
                local label = rect('caption', 0, 0, 300, 80, panel.Transform):AddComponent(Label)
                label.Font = Font.FromFile(fontPath)
                label.Text = 'Hello'
                label.FontSize = 24
                local c = label.Color
                c.G = 0.25
                label.Color = c
            end
            """);
        _host.Server.Call("makePanel", BundledFont.Path);
        _host.Runner.StepFrames(1);

        var image = SceneObject.Find("panel")!.GetComponent<Image>()!;
        var label = SceneObject.Find("canvas/panel/caption")!.GetComponent<Label>()!;
        Assert.Equal(new Color(1, 0, 0, 0.5f), image.Color);
        Assert.Equal("Hello", label.Text);
        // Only G was changed in Lua before the colour was assigned back; R still being 1 shows
        // that the other channels survive the round trip.
        Assert.Equal(0.25f, label.Color.G);
        Assert.Equal(1f, label.Color.R);
        Assert.Same(image.Canvas, label.Canvas);

        // The label measures its text with the font it was given from Lua.
        var width = Assert.IsType<double>(_host.Run("return SceneObject.Find('canvas/panel/caption'):GetComponent(Label).PreferredWidth"));
        // A wide range, since the exact width depends on the font's metrics.
        Assert.InRange(width, 30, 150);

        // Components are found by class table across the hierarchy, from objects and from components.
        Assert.Equal("2,caption,canvas,nil", _host.Run("""
            local panel = SceneObject.Find('canvas/panel')
            local graphics = panel:GetComponentsInChildren(Graphic)
            local label = panel:GetComponent(Image):GetComponentInChildren(Label)
            return #graphics .. ',' .. label.SceneObject.Name .. ',' .. label:GetComponentInParent(Canvas).SceneObject.Name
                .. ',' .. tostring(label:GetComponent(Button))
            """));
    }

    [Fact]
    public void AButtonClickedByThePointerCallsTheLuaListenerUntilItIsRemoved()
    {
        // The listener is kept in the global onClick because RemoveListener, called from a later
        // script, needs the same function again.
        _host.Run("""
            clicks = 0
            local so = rect('ok', 100, 100, 120, 40)
            so:AddComponent(Image)
            button = so:AddComponent(Button)
            onClick = function() clicks = clicks + 1 end
            button.OnClick:AddListener(onClick)
            """);
        _host.Runner.StepFrames(1);

        // The button spans x 100 to 220 and y 100 to 140, so (150, 120) hits it and (400, 400)
        // misses. Two hits and one miss give 2.
        Click(150, 120);
        Click(150, 120);
        Click(400, 400);
        Assert.Equal(2L, _host.Run("return clicks"));

        _host.Run("button.OnClick:RemoveListener(onClick)");
        Click(150, 120);
        Assert.Equal(2L, _host.Run("return clicks"));
        Assert.Equal(0L, _host.Run("return button.OnClick.ListenerCount"));
    }

    [Fact]
    public void ControlEventsGiveScriptsTheirValues()
    {
        // Slider and field get their values inside the script, after their listeners are added, so
        // 0.75 and ann are recorded before any click.
        _host.Run("""
            seen = {}
            local so = rect('sound', 0, 0, 40, 40)
            so:AddComponent(Image)
            local toggle = so:AddComponent(Toggle)
            toggle.OnValueChanged:AddListener(function(on) seen[#seen + 1] = tostring(on) end)

            local slider = rect('volume', 100, 0, 200, 20):AddComponent(Slider)
            slider.OnValueChanged:AddListener(function(v) seen[#seen + 1] = string.format('%.2f', v) end)
            slider.Value = 0.75

            local field = rect('name', 0, 100, 200, 30):AddComponent(InputField)
            field.OnValueChanged:AddListener(function(text) seen[#seen + 1] = text end)
            field.Text = 'ann'
            """);
        _host.Runner.StepFrames(1);

        // Two clicks in the middle of the 40 by 40 toggle: the first reports false, so it started
        // switched on, and the second reports true.
        Click(20, 20);
        Click(20, 20);

        Assert.Equal("0.75,ann,false,true", _host.Run("return table.concat(seen, ',')"));
    }

    /// <summary>
    /// Press and release each get a frame of their own; with both set before one step, the host
    /// would see only the released state.
    /// </summary>
    private void Click(float x, float y)
    {
        _mouse.PointerPosition = new Vector2(x, y);
        _mouse.MouseButtons = 1;
        _host.Runner.StepFrames(1);
        _mouse.MouseButtons = 0;
        _host.Runner.StepFrames(1);
    }
}
