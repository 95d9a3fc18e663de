using Lua.Generator;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;

namespace Lua.Tests;

/// <summary>The generator run on a small project of its own, as a host project would use it.</summary>
public sealed class GeneratorTests
{
    private const string Source = """
        using System;
        using System.Collections.Generic;
        using Lua.Binding;

        namespace HostSample;

        public sealed class Shop
        {
            public int Gold { get; set; }
            public event Action<string>? Bought;
            public bool Buy(string item, out int left) { left = Gold; Bought?.Invoke(item); return true; }
        }

        /// <summary>Named on the Lua assembly's custom list before it existed.</summary>
        public sealed class LuaCell
        {
            public int Index;
        }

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
            internal static readonly Type[] Classes = [typeof(Shop), typeof(Tile), typeof(List<int>), typeof(Meter)];

            [LuaBindingList(LuaBindingListKind.Custom)]
            internal static readonly string[] Later = ["HostSample.Shop", "NotWrittenYet"];
        }
        """;

    [Fact]
    public void BindsListedClassesAndReportsEntriesItCannotBindYet()
    {
        var (output, diagnostics) = Run(Source);

        var pending = Assert.Single(diagnostics, d => d.Id == "LUAB001");
        Assert.Equal(DiagnosticSeverity.Info, pending.Severity);
        Assert.Contains("NotWrittenYet", pending.GetMessage());
        Assert.Contains(diagnostics, d => d.Id == "LUAB002" && d.GetMessage().Contains("List<int>"));

        var sources = output.SyntaxTrees.Select(t => t.ToString()).ToList();
        var shop = Assert.Single(sources, s => s.Contains("class LuaBind_HostSample_Shop"));
        Assert.Contains("b.Method(\"add_Bought\"", shop);
        Assert.Contains("b.Getter(\"Gold\"", shop);
        var provider = Assert.Single(sources, s => s.Contains("class LuaBindings"));
        Assert.Contains("// Not bound yet (no such type in this build): NotWrittenYet", provider);

        // The base component is bound by the Lua assembly: the derived wrapper has only its own members.
        var tile = Assert.Single(sources, s => s.Contains("class LuaBind_HostSample_Tile"));
        Assert.Contains("\"Row\"", tile);
        Assert.DoesNotContain("\"Enabled\"", tile);

        Assert.Empty(output.GetDiagnostics().Where(d => d.Severity == DiagnosticSeverity.Error));
    }

    [Fact]
    public void AHostClassNamedOnAReferencedCustomListIsBoundOnceItExists()
    {
        var (output, diagnostics) = Run(Source);

        var sources = output.SyntaxTrees.Select(t => t.ToString()).ToList();
        var cell = Assert.Single(sources, s => s.Contains("class LuaBind_HostSample_LuaCell"));
        Assert.Contains("b.Getter(\"Index\"", cell);
        var provider = Assert.Single(sources, s => s.Contains("class LuaBindings"));
        Assert.True(
            provider.IndexOf("typeof(global::HostSample.LuaCell)", StringComparison.Ordinal) < provider.IndexOf("typeof(global::HostSample.Shop)", StringComparison.Ordinal),
            "names inherited from the referenced list come first in the custom list");

        // Still missing here, and reported by the assembly that named it, not again.
        Assert.DoesNotContain(diagnostics, d => d.GetMessage().Contains("GameNimboProxy"));
    }

    [Fact]
    public void AClosedGenericIsBoundOnceByTheAssemblyThatBindsItsUsers()
    {
        var (output, _) = Run(Source);

        var sources = output.SyntaxTrees.Select(t => t.ToString()).ToList();
        var gauge = Assert.Single(sources, s => s.Contains("class LuaBind_HostSample_Gauge_int_"));
        Assert.Contains("b.Getter(\"Value\"", gauge);
        var provider = Assert.Single(sources, s => s.Contains("class LuaBindings"));
        Assert.Contains("\"Gauge_int\"", provider);

        // The engine's UIEvent<float> is bound by the Lua assembly already: used here, not bound again.
        Assert.DoesNotContain(sources, s => s.Contains("class LuaBind_Engine_UI_UIEvent_float_"));
        Assert.Contains("---@field Changed UIEvent_float", provider);
        Assert.Empty(output.GetDiagnostics().Where(d => d.Severity == DiagnosticSeverity.Error));
    }

    private static (Compilation Output, IReadOnlyList<Diagnostic> Diagnostics) Run(string source)
    {
        var references = AppDomain.CurrentDomain.GetAssemblies()
            .Where(a => !a.IsDynamic && a.Location.Length > 0)
            .Select(a => MetadataReference.CreateFromFile(a.Location))
            .Append(MetadataReference.CreateFromFile(typeof(LuaServer).Assembly.Location))
            .Append(MetadataReference.CreateFromFile(typeof(Engine.Scene.Component).Assembly.Location));
        var options = new CSharpParseOptions(LanguageVersion.Preview);
        var compilation = CSharpCompilation.Create(
            "HostSample",
            [CSharpSyntaxTree.ParseText(source, options)],
            references,
            new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary, allowUnsafe: true, nullableContextOptions: NullableContextOptions.Enable));
        CSharpGeneratorDriver.Create([new BindingGenerator().AsSourceGenerator()], parseOptions: options)
            .RunGeneratorsAndUpdateCompilation(compilation, out var output, out var diagnostics);
        return (output, diagnostics);
    }
}
