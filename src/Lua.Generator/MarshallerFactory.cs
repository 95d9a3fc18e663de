/*
 * Maps each .NET type to the C# snippets that read, test and push it across the Lua boundary. For
 * is the entry point: it answers from a cache or calls Make, which tries the cases in order and
 * calls For again for element, key, value, nullable and delegate signature types. A null answer
 * means the type cannot cross, and callers then drop the member that uses it. Along the way
 * Delegates, Elements, Enums and Generics collect, without duplicates and in the order first met,
 * what the snippets depend on, so they are complete only after every type has been asked for.
 */
using Microsoft.CodeAnalysis;

namespace Lua.Generator;

/// <summary>
/// Chooses the <see cref="Marshaller"/> of each type and records what the generated helpers must
/// contain: adapters for delegate types, element readers for lists, enums to publish.
/// </summary>
internal sealed class MarshallerFactory
{
    private const string Api = "global::Lua.Interop.LuaApi";
    private const string Args = "global::Lua.Binding.LuaArgs";
    private const string Objects = "global::Lua.Binding.LuaObjects";
    private const string Values = "global::Lua.Binding.LuaValues";

    private readonly Compilation _compilation;
    private readonly string _helpers;
    private readonly Func<INamedTypeSymbol, GenericBinding> _generics;
    /// <summary>
    /// A stored null is a real answer, meaning the type was refused, so lookups test for the key
    /// and not for the value.
    /// </summary>
    private readonly Dictionary<ITypeSymbol, Marshaller?> _cache = new(SymbolEqualityComparer.Default);

    /// <param name="generics">How a closed generic class or struct met in a signature is bound, if at all.</param>
    public MarshallerFactory(Compilation compilation, string helpersClass, Func<INamedTypeSymbol, GenericBinding> generics)
    {
        _compilation = compilation;
        _helpers = helpersClass;
        _generics = generics;
    }

    /// <summary>Delegate types that need an adapter, in the order first met.</summary>
    public List<INamedTypeSymbol> Delegates { get; } = [];

    /// <summary>Element types of list parameters, which need a reader function.</summary>
    public List<ITypeSymbol> Elements { get; } = [];

    /// <summary>Enums met in signatures, published as tables even when not on a list.</summary>
    public List<INamedTypeSymbol> Enums { get; } = [];

    /// <summary>Closed generic classes and structs met in signatures that are bound here (a control's <c>UIEvent&lt;float&gt;</c>).</summary>
    public List<INamedTypeSymbol> Generics { get; } = [];

    public Marshaller? For(ITypeSymbol type)
    {
        if (_cache.TryGetValue(type, out var known))
        {
            return known;
        }

        // Stops endless recursion: a delegate that takes itself as a parameter finds this null
        // while it is being made and is refused.
        _cache[type] = null;
        var made = Make(type);
        _cache[type] = made;
        return made;
    }

    /// <summary>
    /// Judged from inside the compiled assembly, so its own internal types pass here; ClassModel
    /// asks for public members separately.
    /// </summary>
    public bool IsAccessible(ISymbol symbol) => _compilation.IsSymbolAccessibleWithin(symbol, _compilation.Assembly);

    /// <summary>
    /// The snippets call readers and adapters by these names, so the code that writes the helper
    /// functions must build the names the same way.
    /// </summary>
    public static string ElementReader(ITypeSymbol element) => "Elem_" + TypeNames.Mangle(element);

    public static string AdapterFactory(ITypeSymbol type) => "Adapt_" + TypeNames.Mangle(type);

    /// <summary>
    /// The order of the cases matters, because several types fit more than one and the first match
    /// decides. Once a case has chosen a list, map or delegate, its null is final and no later case
    /// is tried.
    /// </summary>
    private Marshaller? Make(ITypeSymbol type)
    {
        var code = TypeNames.Code(type);
        switch (type.SpecialType)
        {
            case SpecialType.System_Boolean:
                return new Marshaller("boolean", 0, i => $"{Args}.CheckBoolean(l, {i})", i => $"{Args}.IsBoolean(l, {i})", v => $"{Api}.lua_pushboolean(l, ({v}) ? 1 : 0);");
            // Conversions wrap instead of throwing: 300 read into a byte gives 44, and a ulong
            // above long.MaxValue is pushed as a negative integer. A char crosses as its code.
            case SpecialType.System_SByte or SpecialType.System_Byte or SpecialType.System_Int16 or SpecialType.System_UInt16
                or SpecialType.System_Int32 or SpecialType.System_UInt32 or SpecialType.System_Int64 or SpecialType.System_UInt64
                or SpecialType.System_Char:
                return new Marshaller("integer", 0, i => $"unchecked(({code}){Args}.CheckInteger(l, {i}))", i => $"{Args}.IsInteger(l, {i})", v => $"{Api}.lua_pushinteger(l, unchecked((long)({v})));");
            case SpecialType.System_Single or SpecialType.System_Double:
                return new Marshaller("number", 1, i => $"({code}){Args}.CheckNumber(l, {i})", i => $"{Args}.IsNumber(l, {i})", v => $"{Api}.lua_pushnumber(l, ({v}));");
            case SpecialType.System_String:
                return new Marshaller("string", 2, i => $"{Args}.CheckString(l, {i})", i => $"{Args}.IsString(l, {i})", v => $"{Api}.PushString(l, {v});");
            // The test accepts every value, so the highest rank keeps an object overload behind
            // more specific ones.
            case SpecialType.System_Object:
                return new Marshaller("any", 9, i => $"{Args}.ToAny(l, {i})", _ => "true", v => $"{Args}.PushAny(l, {v});");
            // Void has no marshaller, so callers check ReturnsVoid before they ask about a return
            // type.
            case SpecialType.System_Void:
                return null;
        }

        if (!IsAccessible(type) || type is IPointerTypeSymbol or IFunctionPointerTypeSymbol or ITypeParameterSymbol or IDynamicTypeSymbol)
        {
            return null;
        }

        if (type is IArrayTypeSymbol array)
        {
            if (array.Rank != 1)
            {
                return null;
            }

            // Must precede the general array case, which would accept only a list; bytes may come
            // as a string or a table.
            if (array.ElementType.SpecialType == SpecialType.System_Byte)
            {
                return new Marshaller("string", 3, i => $"{Args}.CheckBytes(l, {i})", i => $"({Args}.IsString(l, {i}) || {Args}.IsTable(l, {i}))", v => $"{Args}.PushBytes(l, {v});");
            }

            return ListOf(array.ElementType, toArray: true);
        }

        // A read-only span argument is read as a sequence; a span is never pushed.
        if (type is INamedTypeSymbol { IsGenericType: true } span && span.ConstructedFrom.ToDisplayString() == "System.ReadOnlySpan<T>")
        {
            // Has to come before the ref-like test below, which refuses the remaining spans.
            return ListOf(span.TypeArguments[0], toArray: true)?.ReadOnly();
        }

        if (type is not INamedTypeSymbol named || type.IsRefLikeType)
        {
            return null;
        }

        if (named.TypeKind == TypeKind.Enum)
        {
            // Recorded as a side effect of asking, even if the method that uses the enum is
            // refused later for another parameter.
            if (!Enums.Contains(named, SymbolEqualityComparer.Default))
            {
                Enums.Add(named);
            }

            return new Marshaller(TypeNames.LuaName(named), 0, i => $"({code}){Args}.CheckInteger(l, {i})", i => $"{Args}.IsInteger(l, {i})", v => $"{Api}.lua_pushinteger(l, (long)({v}));");
        }

        // lua_type gives -1 for a missing argument and 0 for nil, so both read as null. An int?
        // becomes "integer?" and keeps the rank of int. If the inner type cannot be read, the
        // result can only be pushed.
        if (named.IsGenericType && named.ConstructedFrom.SpecialType == SpecialType.System_Nullable_T)
        {
            var inner = For(named.TypeArguments[0]);
            return inner is { CanRead: true }
                ? new Marshaller(inner.LuaType + "?", inner.Rank, i => $"({Api}.lua_type(l, {i}) <= 0 ? ({code})null : ({code})({inner.Read(i)}))", i => $"({Api}.lua_type(l, {i}) <= 0 || {inner.Is(i)})", v => $"{Args}.PushAny(l, {v});")
                : new Marshaller("any", 9, null, _ => "false", v => $"{Args}.PushAny(l, {v});");
        }

        // Without the nullable mark: the cache takes LuaFunction and LuaFunction? for one type, whichever comes first.
        var full = named.WithNullableAnnotation(NullableAnnotation.None).ToDisplayString();
        // These types are classes too, so they must be picked out before the general class case
        // gives them plain object handling.
        switch (full)
        {
            case "System.Type":
                return new Marshaller("table", 5, i => $"{Args}.CheckType(l, {i})", i => $"({Args}.IsTable(l, {i}) || {Objects}.Is<global::System.Type>(l, {i}))", v => $"{Objects}.Push(l, {v});");
            case "Lua.LuaTable":
                return new Marshaller("table", 5, i => $"{Args}.CheckTable(l, {i})", i => $"{Args}.IsTable(l, {i})", v => $"{Args}.PushAny(l, {v});");
            case "Lua.LuaFunction":
                return new Marshaller("function", 5, i => $"{Args}.CheckFunction(l, {i})", i => $"{Args}.IsFunction(l, {i})", v => $"{Args}.PushAny(l, {v});");
        }

        if (named.TypeKind == TypeKind.Delegate)
        {
            return DelegateOf(named, code);
        }

        // Must precede the sequence test: IEnumerable of KeyValuePair fits both, and would
        // otherwise be read as a list of pairs.
        if (MapEntries(named) is var (key, value))
        {
            return MapOf(key, value);
        }

        if (named.IsGenericType && IsSequence(named.ConstructedFrom.ToDisplayString()))
        {
            return ListOf(named.TypeArguments[0], toArray: false);
        }

        // An unbound generic can still cross, but its annotation is only "userdata". Calling
        // BindGeneric here is also what records a generic to be bound in this assembly.
        var luaName = named.IsGenericType && BindGeneric(named) == GenericBinding.None ? "userdata" : TypeNames.LuaName(named);
        if (named.TypeKind == TypeKind.Struct)
        {
            // A struct of plain data lives inside its userdata; one holding references crosses boxed, behind a handle.
            return named.IsUnmanagedType && !named.IsGenericType
                ? new Marshaller(luaName, 4, i => $"{Values}.Check<{code}>(l, {i})", i => $"{Values}.Is<{code}>(l, {i})", v => $"{Values}.Push<{code}>(l, {v});")
                : new Marshaller(luaName, 4, i => $"{Objects}.CheckValue<{code}>(l, {i})", i => $"{Objects}.IsValue<{code}>(l, {i})", v => $"{Objects}.Push(l, {v});");
        }

        if (named.TypeKind is TypeKind.Class or TypeKind.Interface)
        {
            return new Marshaller(luaName, 6, i => $"{Objects}.Check<{code}>(l, {i})", i => $"{Objects}.Is<{code}>(l, {i})", v => $"{Objects}.Push(l, {v});");
        }

        // Reached by the kinds without a case above, such as an unresolved type.
        return null;
    }

    /// <summary>
    /// Interfaces are never offered to the callback. Only Here adds the type to Generics; Elsewhere
    /// keeps its Lua name without asking for a new class.
    /// </summary>
    private GenericBinding BindGeneric(INamedTypeSymbol type)
    {
        var binding = type.TypeKind is TypeKind.Class or TypeKind.Struct ? _generics(type) : GenericBinding.None;
        if (binding == GenericBinding.Here && !Generics.Contains(type, SymbolEqualityComparer.Default))
        {
            Generics.Add(type);
        }

        return binding;
    }

    private Marshaller? DelegateOf(INamedTypeSymbol type, string code)
    {
        var invoke = type.DelegateInvokeMethod;
        // Directions are reversed for a callback: its arguments are pushed to Lua and its result
        // is read back. Parameters passed by ref, out or in are refused.
        if (invoke is null || invoke.Parameters.Any(p => p.RefKind != RefKind.None || For(p.Type) is not { CanPush: true })
            || (!invoke.ReturnsVoid && For(invoke.ReturnType) is not { CanRead: true }) || invoke.ReturnsByRef)
        {
            return null;
        }

        // Recorded only after the checks, so a refused delegate never asks for an adapter.
        if (!Delegates.Contains(type, SymbolEqualityComparer.Default))
        {
            Delegates.Add(type);
        }

        // The check above has already found a marshaller for every type used here, so the results
        // cannot be null. Func<int, bool> gives "fun(arg: integer): boolean".
        var parameters = string.Join(", ", invoke.Parameters.Select(p => $"{p.Name}: {For(p.Type)!.LuaType}"));
        var result = invoke.ReturnsVoid ? string.Empty : ": " + For(invoke.ReturnType)!.LuaType;
        var factory = $"{_helpers}.{AdapterFactory(type)}";
        return new Marshaller($"fun({parameters}){result}", 7, i => $"global::Lua.Binding.LuaDelegates.Check<{code}>(l, {i}, {factory})", i => $"{Args}.IsFunction(l, {i})", v => $"{Objects}.Push(l, {v});");
    }

    /// <summary>
    /// The element type must be readable even where the list is only pushed, since both directions
    /// share this marshaller. An int[] becomes "integer[]".
    /// </summary>
    private Marshaller? ListOf(ITypeSymbol element, bool toArray)
    {
        var inner = For(element);
        if (inner is not { CanRead: true })
        {
            return null;
        }

        if (!Elements.Contains(element, SymbolEqualityComparer.Default))
        {
            Elements.Add(element);
        }

        var elementCode = TypeNames.Code(element);
        // The null-conditional call lets a null list stay null when an array is wanted.
        var suffix = toArray ? "?.ToArray()" : string.Empty;
        // The & takes a function pointer, so the generated call needs an unsafe context and the
        // element reader must be a static method.
        return new Marshaller(inner.LuaType + "[]", 8, i => $"{Args}.CheckList<{elementCode}>(l, {i}, &{_helpers}.{ElementReader(element)}){suffix}", i => $"{Args}.IsList(l, {i})", v => $"{Objects}.Push(l, {v});");
    }

    /// <summary>Key and value types of dictionaries and of the sequences of pairs a dictionary can stand for.</summary>
    private static (ITypeSymbol Key, ITypeSymbol Value)? MapEntries(INamedTypeSymbol type)
    {
        if (!type.IsGenericType)
        {
            return null;
        }

        switch (type.ConstructedFrom.ToDisplayString())
        {
            case "System.Collections.Generic.Dictionary<TKey, TValue>" or "System.Collections.Generic.IDictionary<TKey, TValue>"
                or "System.Collections.Generic.IReadOnlyDictionary<TKey, TValue>":
                return (type.TypeArguments[0], type.TypeArguments[1]);
            // IEnumerable<KeyValuePair<string, int>> gives string and int. A List of pairs is not
            // matched here and goes on to the sequence case.
            case "System.Collections.Generic.IEnumerable<T>" or "System.Collections.Generic.ICollection<T>" or "System.Collections.Generic.IReadOnlyCollection<T>"
                when type.TypeArguments[0] is INamedTypeSymbol { IsGenericType: true } pair && pair.ConstructedFrom.ToDisplayString() == "System.Collections.Generic.KeyValuePair<TKey, TValue>":
                return (pair.TypeArguments[0], pair.TypeArguments[1]);
            default:
                return null;
        }
    }

    /// <summary>
    /// Both key and value must be readable, and each gets an element reader. Dictionary&lt;string,
    /// int&gt; becomes "table&lt;string, integer&gt;".
    /// </summary>
    private Marshaller? MapOf(ITypeSymbol key, ITypeSymbol value)
    {
        var keys = For(key);
        var values = For(value);
        if (keys is not { CanRead: true } || values is not { CanRead: true })
        {
            return null;
        }

        // The filter runs lazily, between additions: for Dictionary<string, string> the key is
        // added first, and the value is then found already present.
        foreach (var element in new[] { key, value }.Where(e => !Elements.Contains(e, SymbolEqualityComparer.Default)))
        {
            Elements.Add(element);
        }

        var types = $"{TypeNames.Code(key)}, {TypeNames.Code(value)}";
        return new Marshaller(
            $"table<{keys.LuaType}, {values.LuaType}>",
            8,
            i => $"{Args}.CheckMap<{types}>(l, {i}, &{_helpers}.{ElementReader(key)}, &{_helpers}.{ElementReader(value)})",
            i => $"{Args}.IsList(l, {i})",
            v => $"{Objects}.Push(l, {v});");
    }

    /// <summary>
    /// Compares the generic definition by its full text and does not look at implemented
    /// interfaces, so HashSet&lt;T&gt; is treated as an ordinary generic class.
    /// </summary>
    private static bool IsSequence(string generic) => generic is "System.Collections.Generic.List<T>"
        or "System.Collections.Generic.IList<T>" or "System.Collections.Generic.IReadOnlyList<T>"
        or "System.Collections.Generic.IEnumerable<T>" or "System.Collections.Generic.ICollection<T>"
        or "System.Collections.Generic.IReadOnlyCollection<T>";
}
