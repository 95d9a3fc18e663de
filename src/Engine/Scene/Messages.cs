/*
 * Invokes a component's instance methods by name through reflection. Send checks the target, walks
 * a copy of its components and asks Cache for each one's method, which Find supplies the first
 * time a component type, name and argument type come up. A miss is cached as null too, so later
 * sends skip the search.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Engine.Scene;

/// <summary>
/// Calls a method by name on the components of an object, the way native code answers scripts:
/// components without a matching method are skipped.
/// </summary>
internal static class Messages
{
    private static readonly ConcurrentDictionary<(Type Type, string Name, Type? Arg), MethodInfo?> Cache = new();

    public static void Send(SceneObject target, string methodName, object? argument, bool hasArgument)
    {
        if (!target.ActiveInHierarchy || target.IsDestroyed)
        {
            return;
        }

        // The copy lets an invoked method add or remove components without breaking the loop.
        foreach (var component in target.Components.ToArray())
        {
            if (component.IsDestroyed)
            {
                continue;
            }

            // A null argument must come with hasArgument false, because its type is read here.
            var method = Cache.GetOrAdd((component.GetType(), methodName, hasArgument ? argument!.GetType() : null), Find);
            if (method is null)
            {
                continue;
            }

            // Find may fall back to a parameterless method, and then the argument is dropped.
            var args = method.GetParameters().Length == 1 ? new[] { argument } : null;
            try
            {
                method.Invoke(component, args);
            }
            catch (TargetInvocationException e) when (e.InnerException is not null)
            {
                // Logging here lets the remaining components still get the message.
                Services.Log.Exception(e.InnerException, $"in message '{methodName}' to '{target.Name}'");
            }
        }
    }

    private static MethodInfo? Find((Type Type, string Name, Type? Arg) key)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.FlattenHierarchy;
        MethodInfo? noArg = null;
        // Walks from the most derived type to its bases. A fitting one-parameter method at any
        // level beats a parameterless one.
        for (var t = key.Type; t is not null; t = t.BaseType)
        {
            foreach (var m in t.GetMethods(flags | BindingFlags.DeclaredOnly))
            {
                if (m.Name != key.Name || m.IsGenericMethodDefinition)
                {
                    continue;
                }

                var ps = m.GetParameters();
                if (ps.Length == 1 && key.Arg is not null && ps[0].ParameterType.IsAssignableFrom(key.Arg))
                {
                    return m;
                }

                if (ps.Length == 0)
                {
                    noArg ??= m;
                }
            }
        }

        return noArg;
    }
}
