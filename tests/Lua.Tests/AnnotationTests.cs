/*
 * Compares the editor annotations generated for bound classes with expected fragments of their
 * text. LuaBindingCatalog.Annotations holds one text per assembly name, and WriteAnnotations puts
 * the same split on disk as one file per assembly. The fragments include line breaks, so they fix
 * the layout and the order of neighbouring lines as well as the names.
 */
using Lua.Binding;

namespace Lua.Tests;

public sealed class AnnotationTests
{
    [Fact]
    public void AnnotationsDescribeEveryBoundClassAndAreWrittenForEditors()
    {
        using var host = new LuaHost();
        // Keyed by assembly name: "Lua" for the engine's classes, "Lua.Tests" for the fixtures.
        var annotations = LuaBindingCatalog.Annotations;

        var engine = annotations["Lua"];
        Assert.Contains("---@class SceneObject : EngineObject\n", engine);
        Assert.Contains("---@field Tag string\n", engine);
        Assert.Contains("---@param name string\n", engine);
        Assert.Contains("function SceneObject.Find(nameOrPath) end", engine);
        Assert.Contains("function Transform:SetParent(parent, worldPositionStays) end", engine);
        Assert.Contains("---@enum KeyCode\n", engine);

        // The engine's wider surface: the ease numbers scripts pass, nested enums, UI events of each value type.
        Assert.Contains("---@enum Ease\nEase = {\n    Unset = 0,\n    Linear = 1,\n", engine);
        // The enum numbers are pinned because scripts may pass them as plain integers.
        Assert.Contains("    OutBounce = 30,\n", engine);
        Assert.Contains("---@enum RectTransform.Axis\nRectTransform.Axis = {\n", engine);
        Assert.Contains("---@class Toggle : Selectable\n", engine);
        Assert.Contains("---@field OnValueChanged UIEvent_bool\n", engine);
        Assert.Contains("---@class UIEvent_float : UIEventBase\n", engine);
        Assert.Contains("---@param listener fun(obj: number)\nfunction UIEvent_float:AddListener(listener) end", engine);
        Assert.Contains("---@param completed fun(obj: WebRequest)?\n", engine);
        Assert.Contains("---@param fields table<string, string>\n", engine);
        Assert.Contains("function Preferences.SetString(key, value) end", engine);

        // The fixtures cover forms such as a base class from the other assembly, an overload, two
        // return values and a callback that itself returns a value.
        var fixtures = annotations["Lua.Tests"];
        Assert.Contains("---@class Probe : Component\n", fixtures);
        Assert.Contains("---@overload fun(a: number, b: number): number\n", fixtures);
        Assert.Contains("---@return integer, integer\nfunction Calculator.Divide(a, b) end", fixtures);
        Assert.Contains("---@param callback fun(code: integer, text: string): string\n", fixtures);

        // The editor files are one per assembly (the build writes the game's to build/lua-annotations).
        var folder = Directory.CreateTempSubdirectory("lua-annotations").FullName;
        try
        {
            var written = LuaBindingCatalog.WriteAnnotations(folder);
            // Ordinal order compares character codes, so the "T" of "Lua.Tests.lua" comes before
            // the "l" of "Lua.lua".
            Assert.Equal(["Lua.Tests.lua", "Lua.lua"], written.Select(Path.GetFileName).Order(StringComparer.Ordinal));
            Assert.All(written, p => Assert.StartsWith("---@meta", File.ReadAllText(p)));
        }
        finally
        {
            // Runs when an assertion fails too, so the temporary folder does not outlive the test.
            Directory.Delete(folder, recursive: true);
        }

        // The globals the classes take: nested types are fields of their outer class.
        Assert.Contains("SceneObject", LuaBindingCatalog.GlobalNames);
        Assert.Contains("Probe", LuaBindingCatalog.GlobalNames);
        // A dotted name such as RectTransform.Axis is reached through RectTransform, so it must
        // not be listed as a global of its own.
        Assert.DoesNotContain(LuaBindingCatalog.GlobalNames, n => n.Contains('.', StringComparison.Ordinal));
    }
}
