/*
 * Swaps materials, alpha and control states across an object's subtree. The public presets each
 * choose a material, which is null when their flag is false, and a test for excluded names, then
 * pass both to one of two private loops that differ in how they treat excluded graphics. Nothing
 * remembers the earlier look: switching a preset off assigns null or full opacity, so a custom
 * material or alpha set before is not restored.
 */
using Engine.Maths;
using Engine.Rendering;
using Engine.Scene;
using Engine.UI;
using Host.Resources;

namespace Host.ScriptComponents;

/// <summary>
/// Grey and saturation looks of whole subtrees. Every image and text below the object, inactive
/// ones included, gets the preset or no material; excluded ones either keep theirs (presets that
/// also switch buttons) or lose it (the half-grey and saturation presets).
/// </summary>
public static partial class GameNimboProxy
{
    private const char NameListSeparator = '|';

    /// <summary>
    /// The enableBtn argument decides whether buttons and toggles are touched at all, and gray
    /// decides their state: true with gray disables them, true without gray enables them, false
    /// leaves them alone.
    /// </summary>
    public static void SetToGray(SceneObject obj, bool gray, string? dontGrayName, bool enableBtn) =>
        ApplyKeepingExcluded(obj, gray, Preset(gray, m => m.GrayMaterial), OneName(dontGrayName), enableBtn);

    public static void SetToGrayWithNameList(SceneObject obj, bool gray, string? nameList, bool enableBtn) =>
        ApplyKeepingExcluded(obj, gray, Preset(gray, m => m.GrayMaterial), NameList(nameList), enableBtn);

    public static void SetToHalfGrayAndBright(SceneObject obj, bool grayAndBright, string? dontGrayName) =>
        ApplyClearingExcluded(obj, Preset(grayAndBright, m => m.GrayHalfMaterial), OneName(dontGrayName));

    public static void SetToHalfGrayAnd70Dia(SceneObject obj, bool grayAndDia, string? dontGrayName) =>
        ApplyClearingExcluded(obj, Preset(grayAndDia, m => m.GrayHalf70DiaMat), OneName(dontGrayName));

    public static void SetTo30SatAnd70Dia(SceneObject obj, bool grayAndDia, string? nameList) =>
        ApplyClearingExcluded(obj, Preset(grayAndDia, m => m.Sua30AndDia70Mat), NameList(nameList));

    public static void SetToHalfGrayAnd70DiaWithNameList(SceneObject obj, bool grayAndDia, string? nameList) =>
        ApplyClearingExcluded(obj, Preset(grayAndDia, m => m.GrayHalf70DiaMat), NameList(nameList));

    public static void SetToS70B35(SceneObject obj, bool grayAndDia, string? nameList, bool enableBtn) =>
        ApplyKeepingExcluded(obj, grayAndDia, Preset(grayAndDia, m => m.GrayS70B35), NameList(nameList), enableBtn);

    /// <summary>
    /// The caller's material counts only while gray is true; passing null with gray true clears the
    /// materials yet still disables the controls if enableBtn is set.
    /// </summary>
    public static void SetToMaterial(SceneObject obj, Material? matrial, bool gray, string? nameList, bool enableBtn) =>
        ApplyKeepingExcluded(obj, gray, gray ? matrial : null, NameList(nameList), enableBtn);

    /// <summary>Makes every image and text not named <paramref name="dontGrayName"/> 70% opaque, or opaque again.</summary>
    public static void SetTo70Dia(SceneObject obj, bool grayAndDia, string? dontGrayName)
    {
        // Alpha is overwritten, not scaled: a graphic at 0.3 goes to 0.7 and then to 1 when
        // switched off.
        var alpha = grayAndDia ? 0.7f : 1f;
        foreach (var graphic in ImagesAndTexts(obj))
        {
            if (graphic.SceneObject.Name != dontGrayName)
            {
                graphic.Color = graphic.Color with { A = alpha };
            }
        }
    }

    /// <summary>Gives the renderer a fresh block with only this value; the index is not used.</summary>
    public static void SetMaterialProperty(Renderer renderer, string propertyName, float value, int index)
    {
        var block = new MaterialPropertyBlock();
        block.SetFloat(propertyName, value);
        renderer.SetPropertyBlock(block);
    }

    private static void ApplyKeepingExcluded(SceneObject obj, bool flag, Material? material, Func<string, bool> excluded, bool enableBtn)
    {
        foreach (var graphic in ImagesAndTexts(obj))
        {
            if (!excluded(graphic.SceneObject.Name))
            {
                graphic.Material = material;
            }
        }

        // The exclusion covers graphics only; a button on an excluded object is switched with the
        // rest.
        if (enableBtn)
        {
            SetControlsEnabled(obj, !flag);
        }
    }

    private static void ApplyClearingExcluded(SceneObject obj, Material? material, Func<string, bool> excluded)
    {
        foreach (var graphic in ImagesAndTexts(obj))
        {
            // When the preset is off, material is null as well, so both branches clear and the
            // exclusion makes no difference.
            graphic.Material = excluded(graphic.SceneObject.Name) ? null : material;
        }
    }

    /// <summary>
    /// Sets one state on the whole subtree, so a control that was disabled for another reason comes
    /// back enabled when the preset is switched off.
    /// </summary>
    private static void SetControlsEnabled(SceneObject obj, bool enabled)
    {
        foreach (var button in obj.GetComponentsInChildren<Button>(includeInactive: true))
        {
            button.Enabled = enabled;
        }

        foreach (var toggle in obj.GetComponentsInChildren<Toggle>(includeInactive: true))
        {
            toggle.Enabled = enabled;
        }
    }

    /// <summary>The images and texts of the subtree; other graphics have no preset look.</summary>
    private static IEnumerable<Graphic> ImagesAndTexts(SceneObject obj)
    {
        foreach (var graphic in obj.GetComponentsInChildren<Graphic>(includeInactive: true))
        {
            if (graphic is Image or Label)
            {
                yield return graphic;
            }
        }
    }

    /// <summary>
    /// The manager is touched only when the flag is true, so clearing a look works before a manager
    /// exists, while applying one throws without it.
    /// </summary>
    private static Material? Preset(bool flag, Func<MaterialManager, Material?> pick) =>
        flag ? pick(MaterialManager.instance ?? throw new InvalidOperationException("There is no material manager.")) : null;

    /// <summary>
    /// The match is exact and case-sensitive, and a null name excludes nothing.
    /// </summary>
    private static Func<string, bool> OneName(string? name) => candidate => name is not null && candidate == name;

    private static Func<string, bool> NameList(string? nameList)
    {
        // The list is split once and the returned test reuses the array for every graphic.
        // "Icon|Title" excludes those two names; parts are not trimmed, so "Icon| Title" would not
        // exclude "Title". A null list excludes nothing.
        var names = nameList?.Split(NameListSeparator) ?? [];
        return candidate => Array.IndexOf(names, candidate) >= 0;
    }
}
