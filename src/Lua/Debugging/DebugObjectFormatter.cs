using System.Collections;
using System.Globalization;
using System.Reflection;
using System.Text;

namespace Lua.Debugging;

/// <summary>
/// How the debugger shows host values: a short text for any value, and the members of an object (its public fields
/// and properties, base class first), the entries of a list or a map. A member that throws when read shows the error
/// in its place. Scripts can use it too, to print an object whole: <c>Log.Info(DebugObjectFormatter.Describe(obj))</c>.
/// </summary>
public static class DebugObjectFormatter
{
    /// <summary>Members and entries shown at most, and characters of a text.</summary>
    public const int MaxItems = 500;

    public const int MaxTextLength = 300;

    private static readonly Dictionary<Type, MemberInfo[]> Members = [];

    /// <summary>A value as one line: texts quoted, numbers as Lua writes them, objects by their own text or type.</summary>
    public static string Format(object? value) => value switch
    {
        null => "nil",
        bool b => b ? "true" : "false",
        string s => Quote(s),
        char c => Quote(c.ToString()),
        Enum e => $"{e} ({Convert.ToInt64(e, CultureInfo.InvariantCulture)})",
        float f => f.ToString("R", CultureInfo.InvariantCulture),
        double d => d.ToString("R", CultureInfo.InvariantCulture),
        IFormattable number when value.GetType().IsPrimitive || value is decimal => number.ToString(null, CultureInfo.InvariantCulture),
        Engine.Scene.EngineObject { IsDestroyed: true } gone => $"{TypeName(gone)} (destroyed)",
        ICollection collection when !HasOwnText(value.GetType()) => $"{TypeName(value)} [{collection.Count}]",
        _ => HasOwnText(value.GetType()) ? Shorten(SafeText(value)) : TypeName(value),
    };

    /// <summary>The type as C# writes it (<c>List&lt;int&gt;</c>), "nil" for none.</summary>
    public static string TypeName(object? value) => value is null ? "nil" : TypeName(value.GetType());

    public static string TypeName(Type type)
    {
        if (type.IsArray)
        {
            return TypeName(type.GetElementType()!) + "[]";
        }

        if (!type.IsGenericType)
        {
            return type == typeof(int) ? "int" : type == typeof(long) ? "long" : type == typeof(string) ? "string" : type == typeof(bool) ? "bool"
                : type == typeof(float) ? "float" : type == typeof(double) ? "double" : type.Name;
        }

        var name = type.Name;
        var tick = name.IndexOf('`', StringComparison.Ordinal);
        return $"{(tick < 0 ? name : name[..tick])}<{string.Join(", ", type.GetGenericArguments().Select(TypeName))}>";
    }

    /// <summary>Whether the value has members or entries to show (an object, a struct, a list), not a plain value.</summary>
    public static bool HasItems(object? value) =>
        value is not null and not string and not Enum && !value.GetType().IsPrimitive && value is not decimal
        && (value is IEnumerable || MembersOf(value.GetType()).Length > 0);

    /// <summary>The value's members: entries of a map or a list, else public fields and readable properties.</summary>
    public static IReadOnlyList<DebugObjectItem> Items(object? value)
    {
        var items = new List<DebugObjectItem>();
        switch (value)
        {
            case null or string:
                return items;
            case IDictionary map:
                foreach (DictionaryEntry entry in map)
                {
                    if (items.Count == MaxItems)
                    {
                        break;
                    }

                    items.Add(Item($"[{Format(entry.Key)}]", entry.Value));
                }

                return items;
            case IEnumerable sequence when value is ICollection || value.GetType().IsArray:
                var index = 0;
                foreach (var element in sequence)
                {
                    if (index == MaxItems)
                    {
                        break;
                    }

                    items.Add(Item($"[{index++}]", element));
                }

                return items;
        }

        foreach (var member in MembersOf(value.GetType()))
        {
            items.Add(Read(value, member));
        }

        return items;
    }

    /// <summary>The value and its members as lines of "name = value".</summary>
    public static string Describe(object? value)
    {
        var text = new StringBuilder(Format(value));
        foreach (var item in Items(value))
        {
            text.Append('\n').Append("  ").Append(item.Name).Append(" = ").Append(item.Value);
        }

        return text.ToString();
    }

    /// <summary>A row for a named value.</summary>
    public static DebugObjectItem Item(string name, object? value) =>
        new(name, Format(value), TypeName(value), HasItems(value) ? new DebugObjectReference(value!) : null);

    internal static string Quote(string text)
    {
        var shown = text.Length > MaxTextLength ? text[..MaxTextLength] : text;
        var quoted = new StringBuilder(shown.Length + 2).Append('"');
        foreach (var c in shown)
        {
            quoted.Append(c switch
            {
                '"' => "\\\"",
                '\\' => "\\\\",
                '\n' => "\\n",
                '\r' => "\\r",
                '\t' => "\\t",
                _ when char.IsControl(c) => $"\\{(int)c}",
                _ => c.ToString(),
            });
        }

        quoted.Append('"');
        return text.Length > MaxTextLength ? quoted.Append("...").ToString() : quoted.ToString();
    }

    private static DebugObjectItem Read(object target, MemberInfo member)
    {
        try
        {
            var value = member is FieldInfo field ? field.GetValue(target) : ((PropertyInfo)member).GetValue(target);
            return Item(member.Name, value);
        }
        catch (Exception e)
        {
            var reason = e is TargetInvocationException { InnerException: { } inner } ? inner : e;
            return new DebugObjectItem(member.Name, $"(error: {reason.Message})", "error");
        }
    }

    private static MemberInfo[] MembersOf(Type type)
    {
        lock (Members)
        {
            if (!Members.TryGetValue(type, out var members))
            {
                members = [.. Hierarchy(type).SelectMany(t => t
                    .GetMembers(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly)
                    .Where(m => m is FieldInfo || (m is PropertyInfo { CanRead: true } p && p.GetIndexParameters().Length == 0 && p.GetMethod!.IsPublic))
                    .Where(m => m.GetCustomAttribute<ObsoleteAttribute>() is null)
                    .OrderBy(m => m.MetadataToken))];

                // A member a derived class hides with its own of the same name shows once, as the derived one.
                members = [.. members.Where((m, i) => !members.Skip(i + 1).Any(later => later.Name == m.Name))];
                Members[type] = members;
            }

            return members;
        }
    }

    private static IEnumerable<Type> Hierarchy(Type type)
    {
        var chain = new Stack<Type>();
        for (var t = type; t is not null && t != typeof(object) && t != typeof(ValueType); t = t.BaseType)
        {
            chain.Push(t);
        }

        return chain;
    }

    private static bool HasOwnText(Type type) =>
        type.GetMethod(nameof(ToString), Type.EmptyTypes)?.DeclaringType is { } declaring && declaring != typeof(object) && declaring != typeof(ValueType);

    private static string SafeText(object value)
    {
        try
        {
            return value.ToString() ?? TypeName(value);
        }
        catch (Exception e)
        {
            return $"{TypeName(value)} (error: {e.Message})";
        }
    }

    private static string Shorten(string text) => text.Length > MaxTextLength ? text[..MaxTextLength] + "..." : text;
}
