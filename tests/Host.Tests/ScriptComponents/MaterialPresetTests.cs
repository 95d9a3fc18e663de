/*
 * Checks the GameNimboProxy operations that put a preset material on the graphics below a panel,
 * or change their opacity, and take it off again. The presets come from a MaterialManager reached
 * through a static instance, which the constructor fills and Dispose clears. The operations follow
 * two different rules for excluded graphics, so each rule has its own data table and its own
 * theory, and Apply turns the operation name into the call. Results are compared by material name.
 */
using Engine.Headless;
using Engine.Maths;
using Engine.Rendering;
using Engine.Scene;
using Engine.UI;
using Host.Resources;
using Host.ScriptComponents;

namespace Host.Tests.ScriptComponents;

public sealed class MaterialPresetTests : IDisposable
{
    private readonly HeadlessRunner _run = new();
    private readonly MaterialManager _materials;
    private readonly Material _own = new(ShaderNames.UI) { Name = "own" };
    private readonly SceneObject _panel = new("Panel", rectTransform: true);

    public MaterialPresetTests()
    {
        _materials = new SceneObject("materials").AddComponent<MaterialManager>();
        // Each preset has a distinct name, so a test can tell which one an operation picked.
        _materials.GrayMaterial = new Material(ShaderNames.UI) { Name = "gray" };
        _materials.GrayHalfMaterial = new Material(ShaderNames.UI) { Name = "half" };
        _materials.GrayHalf70DiaMat = new Material(ShaderNames.UI) { Name = "half70" };
        _materials.Sua30AndDia70Mat = new Material(ShaderNames.UI) { Name = "sat30" };
        _materials.GrayS70B35 = new Material(ShaderNames.UI) { Name = "s70b35" };
    }

    public void Dispose()
    {
        // The static instance would otherwise carry this test's manager into the next one.
        MaterialManager.instance = null;
        _run.Dispose();
    }

    /// <summary>
    /// Operations that skip an excluded graphic entirely, so that it keeps the material it had.
    /// List exclusions appear with the name first and last, so position must not matter.
    /// </summary>
    public static TheoryData<string, string?, string?> KeepingRule => new()
    {
        // operation, excluded name or list, name of the preset
        { "SetToGray", "Icon", "gray" },
        { "SetToGrayWithNameList", "Icon|Other", "gray" },
        { "SetToS70B35", "Other|Icon", "s70b35" },
        { "SetToMaterial", "Icon", "given" },
    };

    /// <summary>
    /// Operations that remove the material of an excluded graphic instead of leaving it alone, both
    /// when turning the preset on and when turning it off.
    /// </summary>
    public static TheoryData<string, string?, string?> ClearingRule => new()
    {
        { "SetToHalfGrayAndBright", "Icon", "half" },
        { "SetToHalfGrayAnd70Dia", "Icon", "half70" },
        { "SetTo30SatAnd70Dia", "Icon|Other", "sat30" },
        { "SetToHalfGrayAnd70DiaWithNameList", "Icon", "half70" },
    };

    [Theory]
    [MemberData(nameof(KeepingRule))]
    public void ExcludedGraphicsKeepTheirOwnMaterialWhileTheRestTurnAndReturn(string operation, string? exclusion, string? preset)
    {
        var (bg, icon, label) = BuildPanel();
        Apply(operation, true, exclusion);
        // The label is inactive and still receives the preset, so the operations must also search
        // inactive children.
        Assert.Equal((preset, "own", preset), (bg.Material?.Name, icon.Material?.Name, label.Material?.Name));

        Apply(operation, false, exclusion);
        // Turning off sets the material to null on the graphics that were changed, while the
        // excluded icon still has its own.
        Assert.Equal((null, "own", null), (bg.Material?.Name, icon.Material?.Name, label.Material?.Name));
    }

    [Theory]
    [MemberData(nameof(ClearingRule))]
    public void ExcludedGraphicsLoseTheirMaterialWhicheverTheFlag(string operation, string? exclusion, string? preset)
    {
        var (bg, icon, _) = BuildPanel();
        Apply(operation, true, exclusion);
        Assert.Equal((preset, null), (bg.Material?.Name, icon.Material?.Name));

        // The first call already cleared the icon, so it gets its material back here. Otherwise
        // the check with the flag off would prove nothing.
        icon.Material = _own;
        Apply(operation, false, exclusion);
        Assert.Equal((null, null), (bg.Material?.Name, icon.Material?.Name));
    }

    [Fact]
    public void ANameListExcludesItsNamesExactlyAndNotTheListItself()
    {
        var a = Graphic<Image>("A");
        var b = Graphic<Image>("B");
        var both = Graphic<Image>("A|B");
        var longer = Graphic<Image>("AB");
        // The list splits at the bar into A and B, and only those two are spared. The object whose
        // name is the entire list and the one named AB both turn gray, so neither the unsplit text
        // nor a partial match counts.
        GameNimboProxy.SetToGrayWithNameList(_panel, true, "A|B", enableBtn: false);
        Assert.Equal(
            [null, null, "gray", "gray"],
            new[] { a, b, both, longer }.Select(g => g.Material?.Name));
    }

    [Fact]
    public void ButtonsAndTogglesSwitchOnlyWhenAskedInactiveOnesIncluded()
    {
        var button = Graphic<Image>("Button").SceneObject.AddComponent<Button>();
        var toggleObject = Graphic<Image>("Toggle").SceneObject;
        var toggle = toggleObject.AddComponent<Toggle>();
        // The toggle is inactive, so the checks below also cover controls that are not showing.
        toggleObject.SetActive(false);

        GameNimboProxy.SetToGray(_panel, true, null, enableBtn: false);
        Assert.Equal((true, true), (button.Enabled, toggle.Enabled));
        // With enableBtn set, controls get the opposite of the flag: turning gray disables them,
        // and turning back with a false flag enables them.
        GameNimboProxy.SetToGray(_panel, true, null, enableBtn: true);
        Assert.Equal((false, false), (button.Enabled, toggle.Enabled));
        // This operation has no enableBtn parameter and must leave the disabled controls as they
        // are.
        GameNimboProxy.SetToHalfGrayAndBright(_panel, false, null);
        Assert.Equal((false, false), (button.Enabled, toggle.Enabled));
        GameNimboProxy.SetToS70B35(_panel, false, null, enableBtn: true);
        Assert.Equal((true, true), (button.Enabled, toggle.Enabled));
    }

    [Fact]
    public void SeventyPercentOpacityKeepsTheColourAndSparesTheNamedGraphic()
    {
        var image = Graphic<Image>("Bg");
        image.Color = new Color(1f, 0.5f, 0.2f, 0.4f);
        var spared = Graphic<Label>("Title");
        spared.Color = new Color(0f, 0f, 0f, 0.4f);
        spared.Material = _own;

        // Only alpha changes, from 0.4 to 0.7, while red, green and blue stay the same. The named
        // label keeps its alpha of 0.4.
        GameNimboProxy.SetTo70Dia(_panel, true, "Title");
        Assert.Equal(new Color(1f, 0.5f, 0.2f, 0.7f), image.Color);
        Assert.Equal(0.4f, spared.Color.A);
        // Turning off sets alpha to 1 and does not bring back the earlier 0.4, so callers lose a
        // custom opacity.
        GameNimboProxy.SetTo70Dia(_panel, false, "Title");
        Assert.Equal(new Color(1f, 0.5f, 0.2f, 1f), image.Color);
        Assert.Same(_own, spared.Material);
    }

    [Fact]
    public void AMaterialPropertyReplacesTheWholeBlock()
    {
        var renderer = new SceneObject("sprite").AddComponent<TestRenderer>();
        GameNimboProxy.SetMaterialProperty(renderer, "_Fade", 0.5f, 3);
        // The second call leaves only _Glow. Values set one after another do not accumulate, so
        // _Fade is gone.
        GameNimboProxy.SetMaterialProperty(renderer, "_Glow", 2f, 0);
        Assert.Equal(new Dictionary<string, float> { ["_Glow"] = 2f }, renderer.PropertyBlock!.Floats);
    }

    /// <summary>
    /// Gives one plain graphic, one with its own material under the name the tables exclude, and
    /// one inactive label.
    /// </summary>
    private (Image Bg, Image Icon, Label Label) BuildPanel()
    {
        var bg = Graphic<Image>("Bg");
        var icon = Graphic<Image>("Icon");
        icon.Material = _own;
        var label = Graphic<Label>("Text");
        label.SceneObject.SetActive(false);
        return (bg, icon, label);
    }

    /// <summary>
    /// Creates the graphic directly below the panel. The object name matters, since exclusions are
    /// matched against it.
    /// </summary>
    private T Graphic<T>(string name)
        where T : Graphic, new()
    {
        var obj = new SceneObject(name, rectTransform: true);
        obj.Transform.SetParent(_panel.Transform, worldPositionStays: false);
        return obj.AddComponent<T>();
    }

    /// <summary>
    /// Runs the named operation with button switching off wherever the operation offers it, so that
    /// the theories see material changes alone. An unknown name throws, so a misspelt table row
    /// cannot pass unnoticed.
    /// </summary>
    private void Apply(string operation, bool flag, string? exclusion)
    {
        switch (operation)
        {
            case "SetToGray": GameNimboProxy.SetToGray(_panel, flag, exclusion, enableBtn: false); break;
            case "SetToGrayWithNameList": GameNimboProxy.SetToGrayWithNameList(_panel, flag, exclusion, enableBtn: false); break;
            case "SetToS70B35": GameNimboProxy.SetToS70B35(_panel, flag, exclusion, enableBtn: false); break;
            case "SetToMaterial": GameNimboProxy.SetToMaterial(_panel, new Material(ShaderNames.UI) { Name = "given" }, flag, exclusion, enableBtn: false); break;
            case "SetToHalfGrayAndBright": GameNimboProxy.SetToHalfGrayAndBright(_panel, flag, exclusion); break;
            case "SetToHalfGrayAnd70Dia": GameNimboProxy.SetToHalfGrayAnd70Dia(_panel, flag, exclusion); break;
            case "SetTo30SatAnd70Dia": GameNimboProxy.SetTo30SatAnd70Dia(_panel, flag, exclusion); break;
            case "SetToHalfGrayAnd70DiaWithNameList": GameNimboProxy.SetToHalfGrayAnd70DiaWithNameList(_panel, flag, exclusion); break;
            default: throw new ArgumentOutOfRangeException(nameof(operation), operation, null);
        }
    }

    private sealed class TestRenderer : Renderer
    {
    }
}
