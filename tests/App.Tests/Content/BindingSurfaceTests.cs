/*
 * Checks the Lua surface that scripts see from three sides: the binding catalog, the globals of a
 * live Lua state and the annotation files under build/lua-annotations. The test framework makes a
 * new instance per test case, so the constructor starts a fresh LuaServer and Dispose closes it.
 * Tests define small Lua helpers with DoString and then reach them by name through Call, so the
 * definition has to come first. The annotation test reads what the last build of the solution
 * wrote and compares it with the loaded assemblies, using Blocks to cut one class and its bases
 * out of the joined text.
 */
using System.Runtime.CompilerServices;
using Lua;
using Lua.Binding;
using TestSupport;

namespace App.Tests.Content;

/// <summary>The surface the game's scripts are written against: the host's custom list, bound whole and in order, and its editor annotations.</summary>
public sealed class BindingSurfaceTests : IDisposable
{
    /// <summary>The custom list as the scripts expect it, in registration order, by the globals the classes take.</summary>
    private static readonly string[] CustomList =
    [
        "ScrollableAreaController", "ScrollableCell", "gEventTriggerType", "GameNimboProxy", "EffectSpineAction", "LuaSpinePlayAction",
        "AudioManager", "ResManager", "TimerManager", "DownAssetsPanel", "MaterialManager", "MsgManager", "DoTweenProxy", "LuaCell",
        "LuaDotweenPathItem", "LuaDotweenPathItemNor", "LuaDotweenPathItemNorForWar", "Utils", "LuaAnimatorEvent", "LuaCollision2D",
        "LuaOnParticleSystemEnd", "LuaPlayableDirector", "LuaSpine", "LuaTrigger2D", "UserCenter", "UpLoadDataWithoutRoleClass",
        "Maze3dUtil", "Maze3dSlotGizmos", "MoviePlayer", "MyLineList", "ParticleSystemCollisionHandler", "BuglyManager", "ByteDanceAppLog",
        "NBAntiAddictionManager", "NBCombineBridgeManager", "NBPrivacyManager", "NBServiceManager", "GDTManager", "GravitySDKManager",
        "JPushManager", "KVRShareSDK", "SobotManager", "ThinkingAnalyticsManager", "TrackingManager", "ActMusicPlayTrackSignal",
        "BlurRawImage", "LuaEventTriggerBase", "CardItem", "CustomMoveWithCurve", "GamePlatformTools", "ShakePhone", "EmojiText", "SceneUiBind",
        "ToggleChecker", "WarSpriteResources", "DebugObjectReference", "DebugObjectItem", "DebugObjectFormatter", "ListView", "ScrollViewExtension", "List_int", "String",

        // After the classes above, so their order stays: the rhythm screen's scoreboard, the list variants and scroll helpers.
        "ActMusicManager", "SamsaraScrollable", "XianShuWenShiScrollable", "DazuScrollRect", "ScrollViewSnap", "ScrollRectDragEventPass",
        "AutoFadeScrollBar", "AutoScrollContent",
    ];

    private readonly LuaServer _lua = new();

    public BindingSurfaceTests()
    {
        try
        {
            // Mentioning a type with typeof does not run its assembly's module initializer, so it
            // is run explicitly here, before the server starts. The runtime runs a module
            // constructor once only, so repeating this for each test does nothing more.
            RuntimeHelpers.RunModuleConstructor(typeof(Host.Shell.LuaManager).Module.ModuleHandle);
            _lua.StartImmediately();
        }
        catch
        {
            // The test framework does not call Dispose on an instance whose constructor threw, so
            // a half-started server has to be released here before the error goes on.
            _lua.Dispose();
            throw;
        }
    }

    public void Dispose() => _lua.Dispose();

    [Fact]
    public void EveryNameOfTheCustomListIsAClassTableOfTheScriptsInTheListsOrder()
    {
        // Take cuts the catalog to the length of the expected list, so classes registered after it
        // pass, while one that is missing, renamed or inserted in between shifts the rest and
        // fails.
        var custom = LuaBindingCatalog.Classes.Where(c => c.List == LuaBindingListKind.Custom).Select(c => c.Name).ToList();
        Assert.Equal(CustomList, custom.Take(CustomList.Length));

        _lua.DoString("function KindOf(name) return type(_G[name]) end");
        // A result that is not a string becomes null and counts as unbound too. The names are
        // gathered first, so one failure reports them all.
        var unbound = CustomList.Where(name => _lua.Call("KindOf", name) as string != "table").ToList();
        Assert.True(unbound.Count == 0, "nil globals: " + string.Join(", ", unbound));
    }

    [Fact]
    public void TheRuntimesIntegerListAndStringClassWorkFromScripts()
    {
        // The sorted list is 10, 20, 30, read from index 0: list[0] is 10 and the first value
        // above 15 sits at index 1. Splitting drops the empty entry between the two commas, which
        // leaves three parts with "c" at index 2. PadLeft takes the padding character as its code,
        // 48 for "0", hence "007".
        var result = _lua.DoString("""
            local list = List_int.New()
            list:Add(30) list:Add(10) list:Add(20)
            list:Sort()
            local found = list:FindIndex(function(x) return x > 15 end)
            local parts = String.Split("a,b,,c", ",", StringSplitOptions.RemoveEmptyEntries)
            return table.concat({ #list, list[0], list.Count, found, #parts, parts[2], String.Join("-", { "x", "y" }),
                tostring(String.IsNullOrEmpty("")), String.PadLeft("7", 3, 48), String.Replace("aXa", "X", "b") }, " ")
            """);

        Assert.Equal("3 10 3 1 3 c x-y true 007 aba", result);
    }

    [Fact]
    public void TheBuildWritesAnnotationsOfEverythingBound()
    {
        // The files the build wrote are the bound surface of this build, for every assembly that binds.
        var folder = Path.Combine(RepositoryFolder.Root, "build", "lua-annotations");
        var annotations = LuaBindingCatalog.Annotations;
        // Both sides are sorted the same way and compared whole, so a leftover file of an assembly
        // that no longer binds fails just like a missing one.
        Assert.Equal(annotations.Keys.Order(StringComparer.Ordinal), Directory.GetFiles(folder, "*.lua").Select(Path.GetFileNameWithoutExtension).Order(StringComparer.Ordinal));
        foreach (var (assembly, text) in annotations)
        {
            Assert.True(File.ReadAllText(Path.Combine(folder, assembly + ".lua")) == text, $"build/lua-annotations/{assembly}.lua is not this build's: build the solution");
        }

        // Every class table, and every function and constant in it, is described.
        var all = string.Concat(annotations.Values);
        // KeysOf walks a dotted path down from _G and returns the string keys of the table it
        // reaches, each led by the first letter of its value's type: a function Play becomes
        // "fPlay", a number Max "nMax". Iterating with next reads the table's own entries and
        // ignores metatables, so inherited members appear only where they were copied in.
        _lua.DoString("""
            function KeysOf(path)
                local t = _G
                for part in path:gmatch("[^.]+") do t = t[part] end
                local keys = {}
                for k, v in next, t do
                    if type(k) == "string" then keys[#keys + 1] = type(v):sub(1, 1) .. k end
                end
                return table.concat(keys, " ")
            end
            """);
        var undescribed = new List<string>();
        foreach (var bound in LuaBindingCatalog.Classes)
        {
            // The first block is the class's own and those after it are its bases, nearest first.
            // An empty list is reported once by class name and skipped, because the constant check
            // below needs blocks[0].
            var blocks = Blocks(all, bound.Name, bound.Type.IsEnum);
            if (blocks.Count == 0)
            {
                undescribed.Add(bound.Name);
                continue;
            }

            foreach (var key in ((string)_lua.Call("KeysOf", bound.Name)!).Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                // The first character picks the check. A function may be declared in the class's
                // block or a base's, a number has to be in the class's own block, and a nested
                // table needs a class or enum header of its own. Values of other types pass
                // unchecked.
                var (kind, name) = (key[0], key[1..]);

                // Static members of a bound base are copied into the class table; editors find them through the base.
                var described = kind switch
                {
                    'f' => blocks.Any(b => b.Text.Contains($"function {b.Name}.{name}(", StringComparison.Ordinal)),
                    'n' => blocks[0].Text.Contains($"\n    {name} = ", StringComparison.Ordinal),
                    't' => Blocks(all, bound.Name + "." + name, isEnum: false).Count + Blocks(all, bound.Name + "." + name, isEnum: true).Count > 0,
                    _ => true,
                };
                if (!described)
                {
                    undescribed.Add(bound.Name + "." + name);
                }
            }
        }

        Assert.True(undescribed.Count == 0, "not in the annotations: " + string.Join(", ", undescribed));
    }

    /// <summary>The annotation text of a class, from its header to the next one's, then its bases' the same way.</summary>
    private static List<(string Name, string Text)> Blocks(string all, string name, bool isEnum)
    {
        var blocks = new List<(string, string)>();
        // Follows the chain of bases by name and ends at a class without a base, or at a base the
        // annotations do not describe; the blocks found up to there are kept.
        for (var current = name; current is not null;)
        {
            // The name has to be followed by a line break or by " : ", otherwise looking for
            // "ListView" could stop at a longer name that begins with it. An index of -1 is
            // filtered out, and the default brings it back only when neither form was found.
            var header = (isEnum ? "\n---@enum " : "\n---@class ") + current;
            var start = new[] { all.IndexOf(header + "\n", StringComparison.Ordinal), all.IndexOf(header + " : ", StringComparison.Ordinal) }.Where(i => i >= 0).DefaultIfEmpty(-1).Min();
            if (start < 0)
            {
                break;
            }

            // The search begins one character further on, since the block's own header would
            // otherwise be found as its end. The last block has no header after it and runs to the
            // end of the text.
            var ends = new[] { all.IndexOf("\n---@class ", start + 1, StringComparison.Ordinal), all.IndexOf("\n---@enum ", start + 1, StringComparison.Ordinal), all.Length };
            var text = all[start..ends.Where(i => i >= 0).Min()];
            blocks.Add((current, text));
            // What follows the name on the header line is either empty or names the base: " :
            // LuaCell" gives "LuaCell" for the next round. The block starts with a line break, so
            // the search for the line's end skips that first character.
            var line = text[(header.Length)..text.IndexOf('\n', 1)];
            current = line.StartsWith(" : ", StringComparison.Ordinal) ? line[3..] : null;
        }

        return blocks;
    }
}
