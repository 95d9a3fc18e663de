using System.Collections.Immutable;
using System.Text;
using Microsoft.CodeAnalysis;

namespace Lua.Generator;

/// <summary>
/// Reads the registration lists (static fields marked <c>[LuaBindingList]</c>) of the project it
/// runs in and writes, for every listed class, a wrapper of direct C functions; adapters for the
/// delegate types the wrappers use; the provider that adds them all to the binding catalog at load;
/// and the LuaLS annotations of the bound surface.
/// </summary>
[Generator(LanguageNames.CSharp)]
public sealed class BindingGenerator : IIncrementalGenerator
{
    private const string ListAttribute = "Lua.Binding.LuaBindingListAttribute";
    private const string BoundTypesAttribute = "Lua.Binding.LuaBoundTypesAttribute";
    private const string PendingAttribute = "Lua.Binding.LuaPendingBindingsAttribute";
    private static readonly string[] ListKinds = ["Engine", "UserInterface", "Advertising", "Custom"];

    public void Initialize(IncrementalGeneratorInitializationContext context)
    {
        var lists = context.SyntaxProvider.ForAttributeWithMetadataName(
            ListAttribute,
            static (node, _) => node is Microsoft.CodeAnalysis.CSharp.Syntax.VariableDeclaratorSyntax,
            static (ctx, _) => BindingList.Read(ctx))
            .Where(static l => l is not null)
            .Collect();
        context.RegisterSourceOutput(context.CompilationProvider.Combine(lists), static (spc, pair) => Generate(spc, pair.Left, pair.Right!));
    }

    private static void Generate(SourceProductionContext context, Compilation compilation, ImmutableArray<BindingList> lists)
    {
        var inherited = PendingInReferences(compilation);
        if (lists.IsDefaultOrEmpty && inherited.Count == 0)
        {
            return;
        }

        var assembly = compilation.AssemblyName ?? "Bindings";
        var ns = "Lua.Generated." + Sanitize(assembly);
        var boundElsewhere = BoundInReferences(compilation);
        var entries = Resolve(context, compilation, lists, inherited, out var pending);
        if (entries.Count == 0 && pending.Count == 0)
        {
            return;
        }

        // A closed generic is bound with the classes whose signatures use it, when it comes from their
        // assemblies; the framework's own (tuples, pairs) are not.
        var listedAssemblies = new HashSet<IAssemblySymbol>(entries.Select(e => e.Type.ContainingAssembly), SymbolEqualityComparer.Default);
        GenericBinding BindsGeneric(INamedTypeSymbol t) =>
            boundElsewhere.Contains(t) ? GenericBinding.Elsewhere
            : IsClosed(t) && listedAssemblies.Contains(t.OriginalDefinition.ContainingAssembly) && !IsFramework(t) && compilation.IsSymbolAccessibleWithin(t, compilation.Assembly)
                ? GenericBinding.Here
                : GenericBinding.None;
        var marshal = new MarshallerFactory(compilation, $"global::{ns}.LuaHelpers", BindsGeneric);

        var boundHere = new HashSet<ITypeSymbol>(entries.Select(e => e.Type), SymbolEqualityComparer.Default);
        bool IsBound(INamedTypeSymbol t) => boundHere.Contains(t) || boundElsewhere.Contains(t);

        var annotations = new AnnotationWriter(marshal);
        var registrations = new List<string>();
        var names = new HashSet<string>();
        var emitted = new HashSet<ITypeSymbol>(SymbolEqualityComparer.Default);
        var queue = new Queue<(INamedTypeSymbol Type, int Kind, Location? Location)>(entries);
        while (queue.Count > 0)
        {
            var (type, kind, location) = queue.Dequeue();
            if (!emitted.Add(type))
            {
                continue;
            }

            var luaName = TypeNames.LuaName(type);
            if (!names.Add(luaName))
            {
                context.ReportDiagnostic(Diagnostic.Create(Diagnostics.NameTaken, location, type.ToDisplayString(), luaName));
                continue;
            }

            var model = new ClassModel(type, luaName, marshal, IsBound);
            var emitter = new ClassEmitter(model, marshal);
            context.AddSource(emitter.WrapperName + ".g.cs", emitter.Emit(ns));
            registrations.Add($"new global::Lua.Binding.BoundClass(typeof({TypeNames.Code(type)}), {TypeNames.Literal(luaName)}, global::Lua.Binding.LuaBindingListKind.{ListKinds[kind]}, {emitter.WrapperName}.Register),");
            if (type.TypeKind == TypeKind.Enum)
            {
                annotations.Enum(type, luaName);
            }
            else
            {
                annotations.Class(model);
                AddCommonDelegates(compilation, marshal, type);
            }

            // Enums and closed generics in the signatures are bound too, unless another assembly publishes them.
            foreach (var e in marshal.Enums.Concat(marshal.Generics).Where(e => !emitted.Contains(e) && !boundElsewhere.Contains(e) && !boundHere.Contains(e)).ToList())
            {
                boundHere.Add(e);
                queue.Enqueue((e, kind, location));
            }
        }

        AddCommonDelegates(compilation, marshal, null);
        foreach (var (_, name) in pending)
        {
            annotations.Comment("not bound yet: " + name);
        }

        context.AddSource("LuaHelpers.g.cs", HelpersEmitter.Emit(ns, marshal));
        context.AddSource("LuaBindings.g.cs", Provider(ns, assembly, registrations, emitted, pending, annotations.ToString()));
    }

    private static List<(INamedTypeSymbol Type, int Kind, Location? Location)> Resolve(
        SourceProductionContext context, Compilation compilation, ImmutableArray<BindingList> lists,
        List<(int Kind, string Name)> inherited, out List<(int Kind, string Name)> pending)
    {
        pending = [];
        var result = new List<(INamedTypeSymbol, int, Location?)>();

        // Names a referenced assembly listed but could not bind come first in their list, when they exist here.
        var entries = inherited.Select(p => (p.Kind, Type: (ITypeSymbol?)FindInSource(compilation, p.Name), Name: (string?)p.Name, Location: (Location?)null, Inherited: true))
            .Concat(lists.OrderBy(l => l.File, StringComparer.Ordinal).ThenBy(l => l.Position)
                .SelectMany(l => l.Entries.Select(e => (l.Kind, e.Type, e.Name, Location: (Location?)e.Location, Inherited: false))))
            .OrderBy(e => e.Kind);
        foreach (var (kind, symbol, name, location, isInherited) in entries)
        {
            var type = symbol ?? (isInherited ? null : FindByName(compilation, name!));
            if (type is null)
            {
                if (!isInherited)
                {
                    pending.Add((kind, name!));
                    context.ReportDiagnostic(Diagnostic.Create(Diagnostics.NotBoundYet, location, name));
                }

                continue;
            }

            if (type is not INamedTypeSymbol named || named.IsUnboundGenericType || named.IsGenericType || named.TypeKind == TypeKind.Delegate)
            {
                context.ReportDiagnostic(Diagnostic.Create(Diagnostics.CannotBind, location, type.ToDisplayString(), "list non-generic classes, structs and enums; closed generics are bound as the signatures of bound classes use them"));
                continue;
            }

            if (!compilation.IsSymbolAccessibleWithin(named, compilation.Assembly))
            {
                context.ReportDiagnostic(Diagnostic.Create(Diagnostics.CannotBind, location, type.ToDisplayString(), "it is not accessible here"));
                continue;
            }

            result.Add((named, kind, location));
        }

        return result;
    }

    private static bool IsClosed(ITypeSymbol type) => type switch
    {
        ITypeParameterSymbol => false,
        IArrayTypeSymbol array => IsClosed(array.ElementType),
        INamedTypeSymbol named => !named.IsUnboundGenericType && named.TypeArguments.All(IsClosed) && (named.ContainingType is null || IsClosed(named.ContainingType)),
        _ => true,
    };

    private static bool IsFramework(INamedTypeSymbol type) =>
        type.ContainingNamespace.ToDisplayString() is var ns && (ns == "System" || ns.StartsWith("System.", StringComparison.Ordinal));

    private static ITypeSymbol? FindByName(Compilation compilation, string name) =>
        compilation.GetTypeByMetadataName(name) ?? FindInSource(compilation, name);

    private static ITypeSymbol? FindInSource(Compilation compilation, string name)
    {
        var simple = name.Substring(name.LastIndexOf('.') + 1);
        return compilation.GetSymbolsWithName(simple, SymbolFilter.Type).OfType<INamedTypeSymbol>()
            .FirstOrDefault(t => t.Name == name || t.ToDisplayString() == name);
    }

    private static List<(int Kind, string Name)> PendingInReferences(Compilation compilation)
    {
        var pending = new List<(int, string)>();
        foreach (var reference in compilation.SourceModule.ReferencedAssemblySymbols)
        {
            foreach (var attribute in reference.GetAttributes())
            {
                if (attribute.AttributeClass?.ToDisplayString() == PendingAttribute && attribute.ConstructorArguments.Length == 2
                    && attribute.ConstructorArguments[0].Value is int kind)
                {
                    pending.AddRange(attribute.ConstructorArguments[1].Values.Select(v => (kind, (string)v.Value!)));
                }
            }
        }

        return pending;
    }

    private static HashSet<ITypeSymbol> BoundInReferences(Compilation compilation)
    {
        var set = new HashSet<ITypeSymbol>(SymbolEqualityComparer.Default);
        foreach (var reference in compilation.SourceModule.ReferencedAssemblySymbols)
        {
            foreach (var attribute in reference.GetAttributes())
            {
                if (attribute.AttributeClass?.ToDisplayString() != BoundTypesAttribute || attribute.ConstructorArguments.Length != 1)
                {
                    continue;
                }

                foreach (var value in attribute.ConstructorArguments[0].Values)
                {
                    if (value.Value is ITypeSymbol t)
                    {
                        set.Add(t);
                    }
                }
            }
        }

        return set;
    }

    /// <summary>Adapters for the callbacks scripts most often pass: actions, functions and predicates of a bound class.</summary>
    private static void AddCommonDelegates(Compilation compilation, MarshallerFactory marshal, INamedTypeSymbol? type)
    {
        var action1 = compilation.GetTypeByMetadataName("System.Action`1");
        var func1 = compilation.GetTypeByMetadataName("System.Func`1");
        var predicate = compilation.GetTypeByMetadataName("System.Predicate`1");
        if (action1 is null || func1 is null || predicate is null)
        {
            return;
        }

        if (type is null)
        {
            if (compilation.GetTypeByMetadataName("System.Action") is { } action)
            {
                marshal.For(action);
            }

            foreach (var special in new[] { SpecialType.System_Boolean, SpecialType.System_Int32, SpecialType.System_Single, SpecialType.System_Double, SpecialType.System_String })
            {
                marshal.For(action1.Construct(compilation.GetSpecialType(special)));
            }

            marshal.For(func1.Construct(compilation.GetSpecialType(SpecialType.System_Boolean)));
            return;
        }

        if (type.IsStatic || type.IsRefLikeType || type.IsGenericType)
        {
            return;
        }

        marshal.For(action1.Construct(type));
        marshal.For(func1.Construct(type));
        marshal.For(predicate.Construct(type));
    }

    private static string Provider(string ns, string assembly, List<string> registrations, HashSet<ITypeSymbol> bound, List<(int Kind, string Name)> pending, string annotations)
    {
        var w = new CodeWriter();
        w.Line("// <auto-generated/> The Lua bindings of this assembly. Written by the binding generator; do not edit.");
        w.Line("#nullable disable");
        w.Line("#pragma warning disable");
        w.Line($"[assembly: global::Lua.Binding.LuaBoundTypes({string.Join(", ", bound.Select(t => $"typeof({TypeNames.Code(t)})"))})]");
        foreach (var group in pending.GroupBy(p => p.Kind))
        {
            var names = string.Join(", ", group.Select(p => TypeNames.Literal(p.Name)));
            w.Line($"// Not bound yet (no such type in this build): {string.Join(", ", group.Select(p => p.Name))}");
            w.Line($"[assembly: global::Lua.Binding.LuaPendingBindings(global::Lua.Binding.LuaBindingListKind.{ListKinds[group.Key]}, {names})]");
        }

        w.Line();
        w.Line($"namespace {ns};");
        w.Line();

        w.Open("internal static class LuaBindings");
        w.Line("/// <summary>LuaLS annotations of the classes bound here.</summary>");
        w.Line($"public const string Annotations = @\"{annotations.Replace("\"", "\"\"")}\";");
        w.Line();
        w.Line("[global::System.Runtime.CompilerServices.ModuleInitializer]");
        w.Open("internal static void Register()");
        w.Line("LuaHelpers.RegisterAdapters();");
        w.Line($"global::Lua.Binding.LuaBindingCatalog.Add({TypeNames.Literal(assembly)}, new global::Lua.Binding.BoundClass[]");
        w.Line("{");
        foreach (var line in registrations)
        {
            w.Line("    " + line);
        }

        w.Line("}, Annotations);");
        w.Close();
        w.Close();
        return w.ToString();
    }

    private static string Sanitize(string name)
    {
        var text = new StringBuilder();
        foreach (var c in name)
        {
            text.Append(char.IsLetterOrDigit(c) ? c : '_');
        }

        return text.ToString();
    }
}
