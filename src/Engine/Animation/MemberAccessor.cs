/*
 * Turns a component type and a member text such as "LocalPosition.X" into a getter, a setter and
 * the index of the driven part. Resolve tries the whole text through Find, then the text before
 * its last dot; Find swaps Transform aliases and asks the shared cache, which on a miss runs
 * FindMember and Compile. Properties get delegates over their accessors through PropertyBridge and
 * fields get compiled expressions, both converting values with VectorParts.
 */
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Numerics;
using System.Reflection;
using Engine.Maths;
using Engine.Scene;

namespace Engine.Animation;

/// <summary>
/// Reads and writes one animatable member (a float, a vector or a colour) of a component type as a
/// <see cref="Vector4"/>, through delegates compiled once per type and member.
/// </summary>
internal sealed class MemberAccessor
{
    /// <summary>
    /// DeclaredOnly because FindMember climbs the base types itself; reflection on a derived type
    /// alone would not return the private members of its bases.
    /// </summary>
    private const BindingFlags Members = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    /// <summary>
    /// Failed lookups are kept as null, so an unknown name costs the reflection search once. Names
    /// are keyed as spelled: "speed" and "Speed" take two entries.
    /// </summary>
    private static readonly ConcurrentDictionary<(Type Type, string Name), MemberAccessor?> Cache = new();

    // Transforms are animated in local space, and their rotation as Euler angles.
    private static readonly Dictionary<string, string> TransformAliases = new(StringComparer.OrdinalIgnoreCase)
    {
        ["position"] = nameof(Transform.LocalPosition),
        ["scale"] = nameof(Transform.LocalScale),
        ["rotation"] = nameof(Transform.LocalEulerAngles),
        ["eulerAngles"] = nameof(Transform.LocalEulerAngles),
    };

    /// <summary>
    /// Decides what counts as animatable. A type added here also needs a Pack overload, a "To"
    /// method and branches in the generic Pack and Unpack of VectorParts.
    /// </summary>
    private static readonly Dictionary<Type, int> PartCounts = new()
    {
        [typeof(float)] = 1,
        [typeof(Vector2)] = 2,
        [typeof(Vector3)] = 3,
        [typeof(Vector4)] = 4,
        [typeof(Color)] = 4,
    };

    private MemberAccessor(int partCount, Func<object, Vector4> get, Action<object, Vector4> set)
    {
        PartCount = partCount;
        Get = get;
        Set = set;
    }

    public int PartCount { get; }

    public Func<object, Vector4> Get { get; }

    public Action<object, Vector4> Set { get; }

    /// <summary>
    /// Finds the member that a binding's member text names on a component type, and which part of it
    /// the curve drives (0 for a float); null when the type has no such animatable member.
    /// </summary>
    public static MemberAccessor? Resolve(Type type, string memberPath, out int part)
    {
        part = 0;
        var whole = Find(type, memberPath);
        if (whole is not null)
        {
            // A curve drives a single float, so "LocalPosition" without a part is refused.
            return whole.PartCount == 1 ? whole : null;
        }

        var dot = memberPath.LastIndexOf('.');
        // Rejects a text without a dot as well as one that starts with its only dot and so names
        // no member.
        if (dot <= 0)
        {
            return null;
        }

        var accessor = Find(type, memberPath[..dot]);
        // The -1 for a missing accessor fails the first test below before the accessor is
        // dereferenced. "LocalPosition.W" gives part 3, which fails against a count of 3, and
        // "Speed.X" on a float fails the last test. The part means something only when the result
        // is not null.
        part = accessor is null ? -1 : PartIndex(memberPath[(dot + 1)..]);
        return part >= 0 && part < accessor!.PartCount && accessor.PartCount > 1 ? accessor : null;
    }

    private static int PartIndex(string part) => part.ToLowerInvariant() switch
    {
        "x" or "r" => 0,
        "y" or "g" => 1,
        "z" or "b" => 2,
        "w" or "a" or "alpha" => 3,
        _ => -1,
    };

    private static MemberAccessor? Find(Type type, string name)
    {
        // Aliases go first and ignore case, so on a transform "Position" also means the local
        // position.
        if (typeof(Transform).IsAssignableFrom(type) && TransformAliases.TryGetValue(name, out var alias))
        {
            name = alias;
        }

        // Threads that miss together may each compile, but the dictionary keeps one result for all
        // of them.
        return Cache.GetOrAdd((type, name), static key => Compile(key.Type, FindMember(key.Type, key.Name)));
    }

    /// <summary>
    /// An exact name anywhere in the base chain beats a match that ignores case; among the latter,
    /// the first found wins, starting at the most derived type.
    /// </summary>
    private static MemberInfo? FindMember(Type type, string name)
    {
        MemberInfo? caseless = null;
        for (var t = type; t is not null; t = t.BaseType)
        {
            foreach (var member in t.GetMembers(Members))
            {
                if (ValueType(member) is not { } valueType || !PartCounts.ContainsKey(valueType))
                {
                    continue;
                }

                if (member.Name == name)
                {
                    return member;
                }

                if (caseless is null && string.Equals(member.Name, name, StringComparison.OrdinalIgnoreCase))
                {
                    caseless = member;
                }
            }
        }

        return caseless;
    }

    /// <summary>
    /// Gives null for whatever cannot be both read and written as a plain value: readonly and const
    /// fields, one-way properties, indexers, methods.
    /// </summary>
    private static Type? ValueType(MemberInfo member) => member switch
    {
        FieldInfo { IsInitOnly: false, IsLiteral: false } f => f.FieldType,
        PropertyInfo { CanRead: true, CanWrite: true } p when p.GetIndexParameters().Length == 0 => p.PropertyType,
        _ => null,
    };

    private static MemberAccessor? Compile(Type type, MemberInfo? member)
    {
        if (member is null)
        {
            return null;
        }

        // Cannot be null here, since FindMember only returns members that passed the same test.
        var valueType = ValueType(member)!;
        if (member is PropertyInfo property)
        {
            // Delegates over the property's own accessors: the expression compiler's first use costs a boot frame.
            var bridge = (PropertyBridge)Activator.CreateInstance(typeof(PropertyBridge<,>).MakeGenericType(type, valueType), property)!;
            return new MemberAccessor(PartCounts[valueType], bridge.Get, bridge.Set);
        }

        // A field has no accessor methods to bind, so the cast, the field access and the
        // conversion are built as an expression tree.
        var target = Expression.Parameter(typeof(object), "target");
        var value = Expression.Parameter(typeof(Vector4), "value");
        var access = Expression.MakeMemberAccess(Expression.Convert(target, type), member);
        var pack = typeof(VectorParts).GetMethod(nameof(VectorParts.Pack), [valueType])!;
        // Found by its runtime name: float is Single, hence ToSingle. Renaming those methods
        // breaks this at run time, not at build time.
        var unpack = typeof(VectorParts).GetMethod("To" + valueType.Name, [typeof(Vector4)])!;
        var get = Expression.Lambda<Func<object, Vector4>>(Expression.Call(pack, access), target).Compile();
        var set = Expression.Lambda<Action<object, Vector4>>(Expression.Assign(access, Expression.Call(unpack, value)), target, value).Compile();
        return new MemberAccessor(PartCounts[valueType], get, set);
    }

    /// <summary>
    /// The non-generic base lets Compile use a bridge whose type arguments are known only at run
    /// time.
    /// </summary>
    private abstract class PropertyBridge
    {
        public abstract Vector4 Get(object target);

        public abstract void Set(object target, Vector4 value);
    }

    private sealed class PropertyBridge<TTarget, TValue>(PropertyInfo property) : PropertyBridge
        where TTarget : class
        where TValue : struct
    {
        /// <summary>
        /// Created without a target, the delegate takes the object as its first argument, so one
        /// cached accessor serves all instances of the type.
        /// </summary>
        private readonly Func<TTarget, TValue> _get = property.GetMethod!.CreateDelegate<Func<TTarget, TValue>>();
        private readonly Action<TTarget, TValue> _set = property.SetMethod!.CreateDelegate<Action<TTarget, TValue>>();

        public override Vector4 Get(object target) => VectorParts.Pack(_get((TTarget)target));

        public override void Set(object target, Vector4 value) => _set((TTarget)target, VectorParts.Unpack<TValue>(value));
    }
}
