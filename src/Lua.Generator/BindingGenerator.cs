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
        if (lists.IsDefaultOrEmpty)
        {
            return;
        }

        var assembly = compilation.AssemblyName ?? "Bindings";
        var ns = "Lua.Generated." + Sanitize(assembly);
        var boundElsewhere = BoundInReferences(compilation);
        var entries = Resolve(context, compilation, lists);
        if (entries.Count == 0)
        {
            return;
        }

        // A closed generic is bound with the classes whose signatures use it, when it comes from their
        // assemblies; the framework's own (tuples, pairs) are not, unless a list names them.
        var listedAssemblies = new HashSet<IAssemblySymbol>(entries.Where(e => !IsFramework(e.Type)).Select(e => e.Type.ContainingAssembly), SymbolEqualityComparer.Default);
        GenericBinding BindsGeneric(INamedTypeSymbol t) =>
            boundElsewhere.Contains(t) ? GenericBinding.Elsewhere
            : entries.Any(e => SymbolEqualityComparer.Default.Equals(e.Type, t)) ? GenericBinding.Here
            : IsClosed(t) && listedAssemblies.Contains(t.OriginalDefinition.ContainingAssembly) && !IsFramework(t) && compilation.IsSymbolAccessibleWithin(t, compilation.Assembly)
                ? GenericBinding.Here
                : GenericBinding.None;
        var marshal = new MarshallerFactory(compilation, $"global::{ns}.LuaHelpers", BindsGeneric);

        var boundHere = new HashSet<ITypeSymbol>(entries.Select(e => e.Type), SymbolEqualityComparer.Default);
        bool IsBound(INamedTypeSymbol t) => boundHere.Contains(t) || boundElsewhere.Contains(t);

        var annotations = new AnnotationWriter(marshal);
        var report = new BindingReport(assembly, ListKinds);
        var registrations = new List<string>();
        var names = new HashSet<string>();
        var emitted = new HashSet<ITypeSymbol>(SymbolEqualityComparer.Default);
        var queue = new Queue<(INamedTypeSymbol Type, int Kind, Location? Location, bool Listed)>(entries.Select(e => (e.Type, e.Kind, e.Location, true)));
        while (queue.Count > 0)
        {
            var (type, kind, location, listed) = queue.Dequeue();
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
            report.Bound(kind, luaName, listed);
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
                queue.Enqueue((e, kind, location, false));
            }
        }

        AddCommonDelegates(compilation, marshal, null);
        AddDeclaredDelegates(compilation, marshal, entries.Select(e => e.Type.ContainingAssembly).Where(a => !boundElsewhere.Any(t => SymbolEqualityComparer.Default.Equals(t.ContainingAssembly, a))));
        var helpers = HelpersEmitter.Emit(ns, marshal);
        report.Adapters(marshal.Delegates.Select(d => d.ToDisplayString()));
        context.AddSource("LuaHelpers.g.cs", helpers);
        context.AddSource("LuaBindings.g.cs", Provider(ns, assembly, registrations, emitted, annotations.ToString(), report.ToString()));
    }

    private static List<(INamedTypeSymbol Type, int Kind, Location? Location)> Resolve(SourceProductionContext context, Compilation compilation, ImmutableArray<BindingList> lists)
    {
        var result = new List<(INamedTypeSymbol, int, Location?)>();
        var entries = lists.OrderBy(l => l.File, StringComparer.Ordinal).ThenBy(l => l.Position)
            .SelectMany(l => l.Entries.Select(e => (l.Kind, e.Type, e.Name, e.Location)))
            .OrderBy(e => e.Kind);
        foreach (var (kind, symbol, name, location) in entries)
        {
            var type = symbol ?? FindInSource(compilation, name!);
            if (type is null)
            {
                context.ReportDiagnostic(Diagnostic.Create(Diagnostics.NoSuchType, location, name));
                continue;
            }

            if (type is not INamedTypeSymbol named || !IsClosed(named) || named.TypeKind is not (TypeKind.Class or TypeKind.Struct or TypeKind.Enum or TypeKind.Interface))
            {
                context.ReportDiagnostic(Diagnostic.Create(Diagnostics.CannotBind, location, type.ToDisplayString(), "list classes, structs, interfaces and enums, generic ones closed (List<int>)"));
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

    private static ITypeSymbol? FindInSource(Compilation compilation, string name)
    {
        var simple = name.Substring(name.LastIndexOf('.') + 1);
        return compilation.GetSymbolsWithName(simple, SymbolFilter.Type).OfType<INamedTypeSymbol>()
            .FirstOrDefault(t => t.Name == name || t.ToDisplayString() == name);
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

    private static string Provider(string ns, string assembly, List<string> registrations, HashSet<ITypeSymbol> bound, string annotations, string report)
    {
        var w = new CodeWriter();
        w.Line("// <auto-generated/> The Lua bindings of this assembly. Written by the binding generator; do not edit.");
        w.Line("#nullable disable");
        w.Line("#pragma warning disable");
        w.Line($"[assembly: global::Lua.Binding.LuaBoundTypes({string.Join(", ", bound.Select(t => $"typeof({TypeNames.Code(t)})"))})]");
        w.Line();
        w.Line($"namespace {ns};");
        w.Line();

        w.Open("internal static class LuaBindings");
        w.Line("/// <summary>LuaLS annotations of the classes bound here.</summary>");
        w.Line($"public const string Annotations = @\"{annotations.Replace("\"", "\"\"")}\";");
        w.Line();
        w.Line("/// <summary>What the generator bound here, list by list, and the adapters it wrote.</summary>");
        w.Line($"public const string Report = @\"{report.Replace("\"", "\"\"")}\";");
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

        w.Line("}, Annotations, Report);");
        w.Close();
        w.Close();
        return w.ToString();
    }

    /// <summary>
    /// Adapters for every public delegate type of this assembly and of the assemblies it binds first, so
    /// any callback of theirs can take a Lua function, whether a bound member uses it yet or not.
    /// </summary>
    private static void AddDeclaredDelegates(Compilation compilation, MarshallerFactory marshal, IEnumerable<IAssemblySymbol> bindsFirst)
    {
        var assemblies = new HashSet<IAssemblySymbol>(bindsFirst, SymbolEqualityComparer.Default) { compilation.Assembly };
        var declared = assemblies.SelectMany(a => TypesOf(a.GlobalNamespace))
            .Where(t => t.TypeKind == TypeKind.Delegate && !t.IsGenericType && IsPublic(t))
            .OrderBy(t => t.ToDisplayString(), StringComparer.Ordinal);
        foreach (var type in declared)
        {
            marshal.For(type);
        }
    }

    private static IEnumerable<INamedTypeSymbol> TypesOf(INamespaceOrTypeSymbol container)
    {
        foreach (var member in container.GetMembers())
        {
            if (member is INamespaceOrTypeSymbol inner)
            {
                if (inner is INamedTypeSymbol type)
                {
                    yield return type;
                }

                foreach (var nested in TypesOf(inner))
                {
                    yield return nested;
                }
            }
        }
    }

    private static bool IsPublic(INamedTypeSymbol type)
    {
        for (ISymbol? t = type; t is INamedTypeSymbol; t = t.ContainingType)
        {
            if (t.DeclaredAccessibility != Accessibility.Public)
            {
                return false;
            }
        }

        return true;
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
