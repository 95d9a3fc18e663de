/*
 * Checks by reflection that the engine assembly and the Lua catalogs agree. Both tests start from
 * the exported types of the assembly that holds Component and keep those whose outermost type has
 * its namespace in Areas. The first test narrows them with InScriptArea and expects each one on
 * the engine or UI list, or in NotOnTheLists. The second takes the closed delegate types, which
 * InScriptArea leaves out, and expects an adapter for each. A new public class in one of these
 * areas therefore fails the first test until it is bound or excluded.
 */
using Engine.Audio;
using Engine.Input;
using Engine.Loop;
using Engine.Physics;
using Engine.Physics3D;
using Engine.Rendering;
using Engine.Scene;
using Engine.Services;
using Engine.Skeletal;
using Engine.Skeletal.Timelines;
using Engine.Text;
using Engine.UI;
using Engine.Web;
using Lua.Binding;

namespace Lua.Tests.EngineSurface;

/// <summary>
/// The engine and UI lists keep up with the engine: every public type of the areas scripts use is
/// bound on one of them, or excluded below with the reason.
/// </summary>
public sealed class ListCoverageTests
{
    /// <summary>
    /// Namespaces are compared as whole strings, so a child needs its own entry: Engine.Skeletal
    /// does not cover Engine.Skeletal.Timelines. Types in a namespace that is absent here are
    /// skipped by both tests, so a new script area has to be added by hand.
    /// </summary>
    private static readonly HashSet<string> Areas =
    [
        "Engine.Scene",
        "Engine.Maths",
        "Engine.Rendering",
        "Engine.Lines",
        "Engine.Physics",
        "Engine.Physics3D",
        "Engine.Audio",
        "Engine.Video",
        "Engine.Input",
        "Engine.Animation",
        "Engine.Timelines",
        "Engine.Skeletal",
        "Engine.Skeletal.Timelines",
        "Engine.Particles",
        "Engine.Tween",
        "Engine.Text",
        "Engine.Services",
        "Engine.Loop",
        "Engine.Web",
        "Engine.UI",
    ];

    /// <summary>Public types of those areas that are not on the engine or UI list, by the reason.</summary>
    private static readonly Dictionary<string, Type[]> NotOnTheLists = new()
    {
        ["the host's custom list registers it, where the scripts expect the infinite list's view"] = [typeof(ListView)],
        ["the platform feeds input; scripts read Input and Touch"] =
            [typeof(InputEvent), typeof(InputEventKind), typeof(InputEventQueue), typeof(InputModifiers), typeof(InputState), typeof(RawInput), typeof(SimulatedInput)],
        ["the frame loop and the host's routines; scripts wait with coroutines and the host's timer"] =
            [typeof(FrameLoop), typeof(FramePhase), typeof(MainThreadQueue), typeof(ManualClock), typeof(SystemClock), typeof(TimeState), typeof(Routine), typeof(RoutineScheduler),
             typeof(WaitForEndOfFrame), typeof(WaitForFixedStep), typeof(WaitForRealSeconds), typeof(WaitForSeconds), typeof(WaitUntil), typeof(WaitWhile)],
        ["the platform side of audio: it mixes the sources scripts play"] = [typeof(AudioMixer), typeof(SilentAudioOutput)],
        ["the worlds behind Physics2D and Picking"] = [typeof(PhysicsWorld2D), typeof(CollisionMatrix2D), typeof(PickingScene)],
        ["render device plumbing: passes, shader sources, per-texture material copies, the test device, the device's counts for the profiler"] =
            [typeof(RenderPipeline), typeof(RenderContext), typeof(ShaderPass), typeof(ShaderSource), typeof(TextureMaterials), typeof(RecordingRenderDevice), typeof(RecordingRenderDevice.DrawCall), typeof(RecordingRenderDevice.BlitCall), typeof(RenderStatistics)],
        ["the platform side of Application, Screen and Preferences"] = [typeof(ApplicationState), typeof(ScreenState), typeof(PreferenceStore), typeof(AtomicFile)],
        ["the program's start-up plumbing: compiling ahead and holding collections, before any script runs"] = [typeof(AheadCompiler), typeof(NoCollectionRegion)],
        ["the saved-state rule that Instantiate and the prefab reader share"] = [typeof(SerializedFields)],
        ["mesh building of the renderers and the UI batcher"] =
            [typeof(SkeletonMesh), typeof(SkeletonDrawRange), typeof(UIGeometry), typeof(UIVertex), typeof(VertexBuilder), typeof(UISystem)],
        ["an animation's keyed curves, read by the skeletal runtime; scripts play animations by name"] =
            [.. typeof(Timeline).Assembly.GetExportedTypes().Where(t => t.Namespace == typeof(Timeline).Namespace)],
        ["the text generator behind Label and its fonts' glyphs"] =
            [typeof(TextGenerator), typeof(TextGenerationSettings), typeof(TextLine), typeof(TextCharacter), typeof(Glyph), typeof(GlyphQuad), typeof(FontLineMetrics), typeof(SystemFonts)],
        ["listeners saved with prefabs; scripts add functions"] = [typeof(PersistentListener), typeof(ListenerArgument)],
        ["the web client's limits and plumbing; a refused answer reaches scripts as the request's error"] =
            [typeof(SharedHttpClient), typeof(WebLimits), typeof(BoundedBody), typeof(AnswerTooLargeException)],
    };

    /// <summary>
    /// Sorts each type into one of three cases: excluded, unbound, or bound on some list. Unbound
    /// types are gathered and reported together at the end, while a type on the wrong list stops
    /// the test at once.
    /// </summary>
    [Fact]
    public void EveryPublicTypeOfTheScriptAreasIsBoundOnItsAreasList()
    {
        // Stays alive for the whole test, and is created before the static catalog is read.
        using var host = new LuaHost();
        // ToDictionary throws on a repeated key, so a type that the catalog holds twice fails
        // here.
        var bound = LuaBindingCatalog.Classes.ToDictionary(c => c.Type, c => c.List);
        var excluded = NotOnTheLists.Values.SelectMany(t => t).ToHashSet();

        // Filled in ordinal name order, which keeps the failure message the same from run to run
        // and on machines with other cultures.
        var missing = new List<string>();
        foreach (var type in typeof(Component).Assembly.GetExportedTypes().Where(InScriptArea).OrderBy(t => t.FullName, StringComparer.Ordinal))
        {
            // Exclusion is looked up first, so an excluded type need not be bound at all.
            if (excluded.Contains(type))
            {
                // The pattern reads as "Engine or UserInterface", both tested against list. An
                // excluded type may still be on the custom list: ListView bound there gives true
                // && false, which passes.
                Assert.False(bound.TryGetValue(type, out var list) && list is LuaBindingListKind.Engine or LuaBindingListKind.UserInterface, $"{type} is listed and also excluded");
            }
            else if (!bound.TryGetValue(type, out var list))
            {
                // FullName is null for some open generic types, but InScriptArea has already
                // dropped those.
                missing.Add(type.FullName!);
            }
            else
            {
                // A type of one area may serve the other (a skeleton drawn as a UI graphic), never the host's list.
                Assert.True(list is LuaBindingListKind.Engine or LuaBindingListKind.UserInterface, $"{type} is on the {list} list");
            }
        }

        Assert.True(missing.Count == 0, "not bound and not excluded:\n" + string.Join("\n", missing));
    }

    /// <summary>
    /// Covers the delegates that the other test leaves out. Open generic delegates are dropped, as
    /// an adapter is looked up by a concrete type.
    /// </summary>
    [Fact]
    public void EveryCallbackTypeOfTheScriptAreasTakesALuaFunction()
    {
        using var host = new LuaHost();

        var callbacks = typeof(Component).Assembly.GetExportedTypes()
            .Where(t => Areas.Contains(Outermost(t).Namespace ?? string.Empty) && typeof(Delegate).IsAssignableFrom(t) && !t.ContainsGenericParameters)
            .ToList();
        // Without this, a filter that matched nothing would leave unadapted empty and the test
        // would pass without checking a single type.
        Assert.NotEmpty(callbacks);
        var unadapted = callbacks.Where(t => !LuaAdapterCatalog.TryGet(t, out _)).Select(t => t.FullName).ToList();
        Assert.True(unadapted.Count == 0, "no adapter: " + string.Join(", ", unadapted));
    }

    /// <summary>Delegates become adapters, interfaces and open generics are not tables scripts call.</summary>
    private static bool InScriptArea(Type type) =>
        Areas.Contains(Outermost(type).Namespace ?? string.Empty)
        && !typeof(Delegate).IsAssignableFrom(type) && !type.IsInterface && !type.ContainsGenericParameters
        && !typeof(Attribute).IsAssignableFrom(type);

    /// <summary>
    /// Climbs through DeclaringType until there is none, so a nested type is judged by the class
    /// around it: RecordingRenderDevice.DrawCall counts as RecordingRenderDevice, in
    /// Engine.Rendering.
    /// </summary>
    private static Type Outermost(Type type) => type.DeclaringType is { } outer ? Outermost(outer) : type;
}
