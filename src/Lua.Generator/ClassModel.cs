/*
 * Works out which members of a type can be exposed to Lua and sorts them into constructors, method
 * groups, operators, properties, fields and events. The constructor does all the work: it finds
 * the nearest bound base, walks from the type up to that base, and keeps the members whose types
 * the MarshallerFactory can carry in the needed direction. Once the walk is over, it pairs Add and
 * Remove listener methods and settles name clashes for strings. Asking the factory also records
 * the enums, delegates, list elements and generics it meets, so building a model adds to that
 * shared factory's lists.
 */
using Microsoft.CodeAnalysis;

namespace Lua.Generator;

/// <summary>
/// The members of one class that can be bound: its own public members and those of base classes
/// that are not bound themselves (members of a bound base come from the base's tables at run time).
/// </summary>
internal sealed class ClassModel
{
    private static readonly HashSet<string> SkippedMethods = ["GetHashCode", "Equals", "GetType", "ToString", "Deconstruct", "Finalize", "MemberwiseClone", "CompareTo", "TryFormat"];

    public ClassModel(INamedTypeSymbol type, string luaName, MarshallerFactory marshal, Func<INamedTypeSymbol, bool> isBound)
    {
        Type = type;
        LuaName = luaName;
        IsValueType = type.TypeKind == TypeKind.Struct;
        // Must agree with the struct case in MarshallerFactory.Make: a generic struct is boxed
        // even when its fields are plain data.
        IsBoxed = IsValueType && (!type.IsUnmanagedType || type.IsGenericType);
        IsLuaString = type.SpecialType == SpecialType.System_String;
        // The nearest bound ancestor wins, and the member walk below stops just before it. With
        // none bound, BoundBase stays null and the walk runs up to the root types.
        for (var t = type.BaseType; t is not null; t = t.BaseType)
        {
            if (isBound(t))
            {
                BoundBase = t;
                break;
            }
        }

        // An enum keeps its empty member collections; only the properties set above describe it.
        if (type.TypeKind == TypeKind.Enum)
        {
            return;
        }

        // The walk goes from derived to base, so the first member to claim a signature or name
        // wins and a base member hidden by it is dropped. Properties, fields and events share one
        // set of names.
        var seenMethods = new HashSet<string>();
        var seenNames = new HashSet<string>();
        for (var t = type; t is not null && !SymbolEqualityComparer.Default.Equals(t, BoundBase) && !IsRoot(t); t = t.BaseType)
        {
            foreach (var member in t.GetMembers())
            {
                // Constructors and the operators of records are implicitly declared, and still bound.
                if (member.DeclaredAccessibility != Accessibility.Public || member.IsImplicitlyDeclared && member is not IMethodSymbol { MethodKind: MethodKind.Constructor or MethodKind.UserDefinedOperator }
                    || IsObsolete(member) || !marshal.IsAccessible(member))
                {
                    continue;
                }

                switch (member)
                {
                    // Constructors are not inherited, so only those of the type itself count, and
                    // an abstract class cannot be created.
                    case IMethodSymbol { MethodKind: MethodKind.Constructor, IsStatic: false } ctor when SymbolEqualityComparer.Default.Equals(t, type) && !type.IsAbstract && !type.IsStatic:
                        if (Supported(ctor, marshal))
                        {
                            Constructors.Add(ctor);
                        }

                        break;
                    // Overrides are skipped because the virtual declaration further up is the one
                    // to bind, and calling it reaches the override. The signature is claimed last
                    // in the condition, so a method refused for another reason does not block a
                    // base method with the same signature.
                    case IMethodSymbol { MethodKind: MethodKind.Ordinary, IsGenericMethod: false, ReturnsByRef: false, ReturnsByRefReadonly: false } method
                        when !SkippedMethods.Contains(method.Name) && !method.IsOverride && Supported(method, marshal) && seenMethods.Add(Signature(method)):
                        Group(method.IsStatic ? StaticMethods : Methods, method.Name).Add(method);
                        break;
                    // Several overloads can share one metamethod, such as a vector times a number
                    // and a vector times a vector, so they are grouped under the Lua name.
                    case IMethodSymbol { MethodKind: MethodKind.UserDefinedOperator } op when SymbolEqualityComparer.Default.Equals(t, type) && MetaName(op.Name) is { } meta && Supported(op, marshal):
                        Group(Operators, meta).Add(op);
                        break;
                    // Catches the instance properties of strings before the cases below can add
                    // them; static members such as String.Empty still fall through to those cases.
                    case IPropertySymbol or IFieldSymbol when IsLuaString && !member.IsStatic:
                        break;
                    // Only pushing is required here, so a property whose type cannot be read from
                    // Lua is still listed.
                    case IPropertySymbol { IsIndexer: false, ReturnsByRef: false, ReturnsByRefReadonly: false } property when !property.IsOverride && marshal.For(property.Type) is { CanPush: true } && seenNames.Add(property.Name):
                        Properties.Add(property);
                        break;
                    case IFieldSymbol field when marshal.For(field.Type) is { CanPush: true } && seenNames.Add(field.Name):
                        Fields.Add(field);
                        break;
                    // The direction is reversed for events: the handler comes from Lua, so its
                    // delegate type must be readable.
                    case IEventSymbol evt when marshal.For(evt.Type) is { CanRead: true } && seenNames.Add(evt.Name):
                        Events.Add(evt);
                        break;
                }
            }
        }

        // Pairing waits for the whole walk, since an Add and its Remove may be declared in
        // different classes of the chain.
        PairListeners(Methods);
        PairListeners(StaticMethods);
        if (IsLuaString)
        {
            // Instance and static methods of strings share one class table, so a name used by both
            // keeps only its static group. ToList takes a snapshot because the loop removes from
            // Methods.
            foreach (var name in Methods.Keys.Where(StaticMethods.ContainsKey).ToList())
            {
                Methods.Remove(name);
            }
        }
    }

    public INamedTypeSymbol Type { get; }

    public string LuaName { get; }

    public bool IsValueType { get; }

    /// <summary>A struct holding references: it crosses boxed, behind a handle, instead of inside its userdata.</summary>
    public bool IsBoxed { get; }

    public INamedTypeSymbol? BoundBase { get; }

    /// <summary>
    /// Strings cross as Lua strings, which have no host metatable: the class table holds the instance
    /// methods too, each taking the string first (<c>String.Split(text, ",")</c>).
    /// </summary>
    public bool IsLuaString { get; }

    public List<IMethodSymbol> Constructors { get; } = [];

    public Dictionary<string, List<IMethodSymbol>> Methods { get; } = [];

    public Dictionary<string, List<IMethodSymbol>> StaticMethods { get; } = [];

    public Dictionary<string, List<IMethodSymbol>> Operators { get; } = [];

    public List<IPropertySymbol> Properties { get; } = [];

    public List<IFieldSymbol> Fields { get; } = [];

    public List<IEventSymbol> Events { get; } = [];

    /// <summary>
    /// Methods that add a listener (<c>AddX(callback)</c> with a matching <c>RemoveX(callback)</c>):
    /// each Lua function gets one delegate, so removing the function removes what adding it added.
    /// </summary>
    public HashSet<IMethodSymbol> ListenerAdds { get; } = new(SymbolEqualityComparer.Default);

    public HashSet<IMethodSymbol> ListenerRemoves { get; } = new(SymbolEqualityComparer.Default);

    /// <summary>
    /// Tests each parameter by direction: a plain or in argument must be readable, an out one
    /// pushable, and a ref one both. A params parameter must be an array. A void return is checked
    /// separately because the factory has no marshaller for void.
    /// </summary>
    public static bool Supported(IMethodSymbol method, MarshallerFactory marshal)
    {
        foreach (var p in method.Parameters)
        {
            var m = marshal.For(p.Type);
            if (m is null || (p.RefKind != RefKind.Out && !m.CanRead) || (p.RefKind is RefKind.Ref or RefKind.Out && !m.CanPush) || p.IsParams && p.Type is not IArrayTypeSymbol)
            {
                return false;
            }
        }

        return method.ReturnsVoid || marshal.For(method.ReturnType) is { CanPush: true };
    }

    /// <summary>
    /// Matches by name and delegate type: RemoveListener looks for AddListener, and both must take
    /// one parameter of the same delegate type. A Remove without such a partner stays an ordinary
    /// method.
    /// </summary>
    private void PairListeners(Dictionary<string, List<IMethodSymbol>> groups)
    {
        foreach (var pair in groups.Where(g => g.Key.StartsWith("Remove", StringComparison.Ordinal)))
        {
            if (!groups.TryGetValue("Add" + pair.Key.Substring("Remove".Length), out var adds))
            {
                continue;
            }

            foreach (var remove in pair.Value.Where(m => m.Parameters.Length == 1 && m.Parameters[0].Type.TypeKind == TypeKind.Delegate))
            {
                var add = adds.FirstOrDefault(m => m.Parameters.Length == 1 && SymbolEqualityComparer.Default.Equals(m.Parameters[0].Type, remove.Parameters[0].Type));
                if (add is not null)
                {
                    ListenerAdds.Add(add);
                    ListenerRemoves.Add(remove);
                }
            }
        }
    }

    /// <summary>
    /// An operator without an entry, such as op_Inequality, gives null and is not bound. Lua itself
    /// gets ~= from __eq, and &gt; and &gt;= by swapping the operands of __lt and __le.
    /// </summary>
    private static string? MetaName(string op) => op switch
    {
        "op_Addition" => "__add",
        "op_Subtraction" => "__sub",
        "op_Multiply" => "__mul",
        "op_Division" => "__div",
        "op_UnaryNegation" => "__unm",
        "op_Equality" => "__eq",
        "op_LessThan" => "__lt",
        "op_LessThanOrEqual" => "__le",
        _ => null,
    };

    private static bool IsRoot(INamedTypeSymbol t) => t.SpecialType is SpecialType.System_Object or SpecialType.System_ValueType or SpecialType.System_Enum;

    /// <summary>
    /// Compares only the attribute's simple name, whatever its namespace or arguments, so any
    /// EditorBrowsable setting drops the member.
    /// </summary>
    private static bool IsObsolete(ISymbol member) => member.GetAttributes().Any(a =>
        a.AttributeClass?.Name is "ObsoleteAttribute" or "ExperimentalAttribute" or "EditorBrowsableAttribute");

    /// <summary>
    /// Leaves out the return type, so a hiding method that returns something else still replaces
    /// the base one. A static Max(int, int) gives "static Max(Noneint,Noneint)", where None is the
    /// RefKind.
    /// </summary>
    private static string Signature(IMethodSymbol method) =>
        (method.IsStatic ? "static " : string.Empty) + method.Name + "(" + string.Join(",", method.Parameters.Select(p => p.RefKind + p.Type.ToDisplayString())) + ")";

    /// <summary>
    /// Returns the stored list itself, creating it on first use, so callers add to the group
    /// through the result.
    /// </summary>
    private static List<IMethodSymbol> Group(Dictionary<string, List<IMethodSymbol>> groups, string name)
    {
        if (!groups.TryGetValue(name, out var list))
        {
            list = [];
            groups[name] = list;
        }

        return list;
    }
}
