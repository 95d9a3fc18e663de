/*
 * Runs the binding generator in memory over one sample host project and checks the C# text and the
 * diagnostics it gives back. Run compiles the shared Source string, drives the generator over it
 * and returns the updated compilation with the generator's diagnostics. The tests then pick a
 * generated class out of the syntax trees by its name and look for exact fragments in it, so a
 * change to the emitted text, down to spacing, has to be matched here. No Lua state is started.
 */
using Lua.Generator;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;

namespace Lua.Tests;

/// <summary>The generator run on a small project of its own, as a host project would use it.</summary>
public sealed class GeneratorTests
{
    /// <summary>
    /// The nine list entries work as a set, and the counts in the tests follow from them: three
    /// fail, and Shop stands in both lists, once as a type and once as a name. Adding or removing
    /// an entry moves those numbers and the expected report lines.
    /// </summary>
    private const string Source = """
        using System;
        using System.Collections.Generic;
        using Lua.Binding;

        namespace HostSample;

        public sealed class Shop
        {
            public int Gold { get; set; }
            public Lua.LuaFunction? OnSold;
            public event Action<string>? Bought;
            public bool Buy(string item, out int left) { left = Gold; Bought?.Invoke(item); return true; }
        }

        public delegate void Sold(string item, int price);

        public sealed class Tile : Engine.Scene.Component
        {
            public int Row;
        }

        public sealed class Gauge<T>
        {
            public T? Value;
        }

        public sealed class Meter : Engine.Scene.Component
        {
            public Engine.UI.UIEvent<float> Changed = new();
            public Gauge<int> Level = new();
        }

        internal static class HostBindings
        {
            [LuaBindingList(LuaBindingListKind.Custom)]
            internal static readonly Type[] Classes = [typeof(Shop), typeof(Tile), typeof(Meter), typeof(Gauge<>), typeof(Action)];

            [LuaBindingList(LuaBindingListKind.Custom)]
            internal static readonly string[] Named = ["HostSample.Shop", "List<int>", "string", "NotWrittenYet"];
        }
        """;

    [Fact]
    public void BindsListedClassesAndFailsTheBuildForEntriesItCannotBind()
    {
        var (output, diagnostics) = Run(Source);

        // Each entry that does not bind is an error at the entry: the build stops instead of scripts meeting a nil global.
        var errors = diagnostics.Where(d => d.Severity == DiagnosticSeverity.Error).Select(d => (d.Id, Message: d.GetMessage())).ToList();
        // An unknown name is LUAB001, while the open generic Gauge<> and the delegate Action are
        // known types that cannot be bound as classes, LUAB002.
        Assert.Equal(3, errors.Count);
        Assert.Contains(errors, e => e.Id == "LUAB001" && e.Message.Contains("'NotWrittenYet'"));
        Assert.Contains(errors, e => e.Id == "LUAB002" && e.Message.Contains("Gauge<>"));
        Assert.Contains(errors, e => e.Id == "LUAB002" && e.Message.Contains("System.Action"));

        var sources = output.SyntaxTrees.Select(t => t.ToString()).ToList();
        // Shop is listed twice, so Single also proves that it gets one wrapper.
        var shop = Assert.Single(sources, s => s.Contains("class LuaBind_HostSample_Shop"));
        Assert.Contains("b.Method(\"add_Bought\"", shop);
        Assert.Contains("b.Getter(\"Gold\"", shop);
        // Lua calls __newindex with the object, the key and the value, in that order, which
        // matches reading the new value at index 3.
        Assert.Contains("OnSold = global::Lua.Binding.LuaArgs.CheckFunction(l, 3)", shop);

        // The base component is bound by the Lua assembly: the derived wrapper has only its own members.
        var tile = Assert.Single(sources, s => s.Contains("class LuaBind_HostSample_Tile"));
        Assert.Contains("\"Row\"", tile);
        Assert.DoesNotContain("\"Enabled\"", tile);
    }

    [Fact]
    public void NamesAreReadAsTypeNamesWithTheFilesUsings()
    {
        var (output, _) = Run(Source);

        var sources = output.SyntaxTrees.Select(t => t.ToString()).ToList();
        // List<int> resolves through the using of System.Collections.Generic in Source. The
        // wrapper's name is the full type name with dots and angle brackets turned into
        // underscores, hence the one at its end.
        var list = Assert.Single(sources, s => s.Contains("class LuaBind_System_Collections_Generic_List_int_"));
        Assert.Contains("b.Method(\"Add\"", list);
        Assert.Contains("b.Getter(\"Count\"", list);

        // Strings cross as Lua strings: instance methods sit in the class table and take the string first.
        var text = Assert.Single(sources, s => s.Contains("class LuaBind_string\n"));
        Assert.Contains("b.StaticMethod(\"Split\", &M_Split)", text);
        Assert.Contains("global::Lua.Binding.LuaArgs.CheckString(l, 1)", text);
        Assert.DoesNotContain("b.Getter(\"Length\"", text);

        var provider = Assert.Single(sources, s => s.Contains("class LuaBindings"));
        Assert.Contains("\"List_int\", global::Lua.Binding.LuaBindingListKind.Custom", provider);
        Assert.Contains("---@param text string", provider);
    }

    [Fact]
    public void TheReportNamesEachListsClassesInOrderAndTheAdapters()
    {
        var (output, _) = Run(Source);

        var provider = Assert.Single(output.SyntaxTrees.Select(t => t.ToString()), s => s.Contains("class LuaBindings"));
        // The search is cut to the text from the Report constant on, so that a class name
        // elsewhere in the provider cannot satisfy it. If the constant is missing, IndexOf gives
        // -1 and the slice throws.
        var report = provider[provider.IndexOf("public const string Report", StringComparison.Ordinal)..];
        // Nine entries less the three that fail and the second Shop leave 5.
        Assert.Contains("Lua bindings of HostSample: Custom 5 listed + ", report);
        Assert.Contains("Custom list, 5 entries: Shop, Tile, Meter, List_int, String\n", report);
        Assert.Contains("types of their signatures: Gauge_int", report);

        // Every public delegate type the assembly declares has an adapter, used by a bound member or not.
        Assert.Matches(@"adapters: .*HostSample\.Sold", report);
        Assert.Contains("LuaAdapterCatalog.Add<global::HostSample.Sold>", string.Concat(output.SyntaxTrees.Select(t => t.ToString())));
    }

    [Fact]
    public void AClosedGenericIsBoundOnceByTheAssemblyThatBindsItsUsers()
    {
        var (output, _) = Run(Source);

        var sources = output.SyntaxTrees.Select(t => t.ToString()).ToList();
        // Gauge<int> is in no list; it is reached through the type of Meter.Level. The error for
        // the open Gauge<> entry does not keep the closed form from being bound.
        var gauge = Assert.Single(sources, s => s.Contains("class LuaBind_HostSample_Gauge_int_"));
        Assert.Contains("b.Getter(\"Value\"", gauge);
        var provider = Assert.Single(sources, s => s.Contains("class LuaBindings"));
        Assert.Contains("\"Gauge_int\"", provider);

        // The engine's UIEvent<float> is bound by the Lua assembly already: used here, not bound again.
        Assert.DoesNotContain(sources, s => s.Contains("class LuaBind_Engine_UI_UIEvent_float_"));
        Assert.Contains("---@field Changed UIEvent_float", provider);
    }

    private static (Compilation Output, IReadOnlyList<Diagnostic> Diagnostics) Run(string source)
    {
        // The sample compiles against what the test process has loaded. Dynamic and in-memory
        // assemblies have no file to reference and are left out. The two appended assemblies are
        // named through typeof, so they are there even if nothing has loaded them before.
        var references = AppDomain.CurrentDomain.GetAssemblies()
            .Where(a => !a.IsDynamic && a.Location.Length > 0)
            .Select(a => MetadataReference.CreateFromFile(a.Location))
            .Append(MetadataReference.CreateFromFile(typeof(LuaServer).Assembly.Location))
            .Append(MetadataReference.CreateFromFile(typeof(Engine.Scene.Component).Assembly.Location));
        // The driver gets the same options as the source tree: Roslyn refuses a compilation whose
        // trees differ in language version, and the generated trees are added to this one.
        var options = new CSharpParseOptions(LanguageVersion.Preview);
        // The assembly name shows up in the report as "Lua bindings of HostSample". Unsafe code is
        // allowed because the wrappers take method addresses such as &M_Split.
        var compilation = CSharpCompilation.Create(
            "HostSample",
            [CSharpSyntaxTree.ParseText(source, options)],
            references,
            new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary, allowUnsafe: true, nullableContextOptions: NullableContextOptions.Enable));
        // output holds the sample's own tree plus the generated ones. diagnostics holds what the
        // generator run reported; compile errors of the output are not part of it.
        CSharpGeneratorDriver.Create([new BindingGenerator().AsSourceGenerator()], parseOptions: options)
            .RunGeneratorsAndUpdateCompilation(compilation, out var output, out var diagnostics);
        return (output, diagnostics);
    }
}
