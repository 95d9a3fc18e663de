using System.Collections.Concurrent;
using System.Reflection;

namespace Engine.Content.Serialization;

/// <summary>
/// Finds types by full name for prefabs and saved fields. Types registered explicitly win; any other
/// name is looked up in the loaded assemblies, scanned once and again when new ones load.
/// </summary>
public static class TypeRegistry
{
    private static readonly ConcurrentDictionary<string, Type> Registered = new(StringComparer.Ordinal);
    private static readonly object Gate = new();
    private static Dictionary<string, Type>? _scanned;
    private static int _scannedAssemblies;

    public static void Register(Type type) => Registered[type.FullName ?? type.Name] = type;

    public static void Register<T>() => Register(typeof(T));

    /// <summary>The type of the full name (nested types with '+'), or null.</summary>
    public static Type? Find(string fullName)
    {
        if (Registered.TryGetValue(fullName, out var type))
        {
            return type;
        }

        lock (Gate)
        {
            var assemblies = AppDomain.CurrentDomain.GetAssemblies();
            if (_scanned is null || assemblies.Length != _scannedAssemblies)
            {
                _scanned = Scan(assemblies);
                _scannedAssemblies = assemblies.Length;
            }

            return _scanned.GetValueOrDefault(fullName);
        }
    }

    public static Type Get(string fullName) =>
        Find(fullName) ?? throw new InvalidDataException($"No loaded type is named '{fullName}'.");

    private static Dictionary<string, Type> Scan(Assembly[] assemblies)
    {
        var map = new Dictionary<string, Type>(StringComparer.Ordinal);
        foreach (var assembly in assemblies)
        {
            if (assembly.IsDynamic)
            {
                continue;
            }

            Type?[] types;
            try
            {
                types = assembly.GetTypes();
            }
            catch (ReflectionTypeLoadException e)
            {
                types = e.Types;
            }

            foreach (var t in types)
            {
                if (t?.FullName is { } name)
                {
                    map.TryAdd(name, t);
                }
            }
        }

        return map;
    }
}
