using Lua.Binding;

namespace Lua.Tests;

public sealed class AnnotationTests
{
    [Fact]
    public void AnnotationsDescribeEveryBoundClassAndAreWrittenForEditors()
    {
        using var host = new LuaHost();
        var annotations = LuaBindingCatalog.Annotations;

        var engine = annotations["Lua"];
        Assert.Contains("---@class SceneObject : EngineObject\n", engine);
        Assert.Contains("---@field Tag string\n", engine);
        Assert.Contains("---@param name string\n", engine);
        Assert.Contains("function SceneObject.Find(nameOrPath) end", engine);
        Assert.Contains("function Transform:SetParent(parent, worldPositionStays) end", engine);
        Assert.Contains("---@enum KeyCode\n", engine);
        Assert.Contains("-- not bound yet: GameNimboProxy", engine);

        // The engine's wider surface: the ease numbers scripts pass, nested enums, UI events of each value type.
        Assert.Contains("---@enum Ease\nEase = {\n    Unset = 0,\n    Linear = 1,\n", engine);
        Assert.Contains("    OutBounce = 30,\n", engine);
        Assert.Contains("---@enum RectTransform.Axis\nRectTransform.Axis = {\n", engine);
        Assert.Contains("---@class Toggle : Selectable\n", engine);
        Assert.Contains("---@field OnValueChanged UIEvent_bool\n", engine);
        Assert.Contains("---@class UIEvent_float : UIEventBase\n", engine);
        Assert.Contains("---@param listener fun(obj: number)\nfunction UIEvent_float:AddListener(listener) end", engine);
        Assert.Contains("---@param completed fun(obj: WebRequest)?\n", engine);
        Assert.Contains("---@param fields table<string, string>\n", engine);
        Assert.Contains("function Preferences.SetString(key, value) end", engine);

        var fixtures = annotations["Lua.Tests"];
        Assert.Contains("---@class Probe : Component\n", fixtures);
        Assert.Contains("---@overload fun(a: number, b: number): number\n", fixtures);
        Assert.Contains("---@return integer, integer\nfunction Calculator.Divide(a, b) end", fixtures);
        Assert.Contains("---@param callback fun(code: integer, text: string): string\n", fixtures);

        // Running the tests refreshes the editor files under build/lua-annotations.
        var written = LuaBindingCatalog.WriteAnnotations(Path.Combine(RepositoryRoot(), "build", "lua-annotations"));
        Assert.Contains(written, p => p.EndsWith("Lua.lua", StringComparison.Ordinal));
        Assert.All(written, p => Assert.StartsWith("---@meta", File.ReadAllText(p)));
    }

    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Game.slnx")))
            {
                return dir.FullName;
            }
        }

        return Path.GetTempPath();
    }
}
