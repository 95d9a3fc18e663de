using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Engine.Services;

/// <summary>
/// Compiles the methods of a program's own assemblies on background threads, so that the main thread finds them
/// compiled when it first calls them. A first start has no record of what the boot calls, and compiling on first use
/// is most of what its frames cost; this does the compiling on other cores while the main thread waits for content.
/// Methods of the namespaces named first are compiled first. Besides the types' own methods, the generic types
/// their fields close over value types are compiled too, since those have code of their own per instantiation, and
/// so are the generic methods and members of such types that the methods' bodies name (<see cref="NamedInstantiations"/>).
/// </summary>
public sealed class AheadCompiler
{
    private const BindingFlags Declared =
        BindingFlags.DeclaredOnly | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static;

    // How far calls are followed from a program's method into the generic code it names: a sort's helpers over the
    // element type lie five calls below the call that sorts.
    private const int NamedDepth = 6;

    private readonly ConcurrentQueue<Work> _queue = new();
    private readonly TaskCompletionSource _done = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private int _compiled;
    private int _running;

    private AheadCompiler()
    {
    }

    /// <summary>Completes when every method has been compiled (or found not to compile).</summary>
    public Task Completion => _done.Task;

    /// <summary>The methods compiled so far.</summary>
    public int Compiled => Volatile.Read(ref _compiled);

    /// <summary>The threads to use on this machine: a few, so the main thread and the loading threads keep their cores.</summary>
    public static int DefaultWorkers => Math.Clamp(Environment.ProcessorCount / 4, 1, 3);

    /// <summary>Starts compiling the types on <paramref name="workers"/> background threads and returns at once.</summary>
    /// <param name="types">A function listing the types, called on a background thread (listing an assembly's types takes time too).</param>
    /// <param name="firstNamespaces">Namespaces (and those under them) whose types go first, in this order.</param>
    public static AheadCompiler Start(Func<IEnumerable<Type>> types, IReadOnlyList<string> firstNamespaces, int workers)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(workers, 1);
        var compiler = new AheadCompiler { _running = workers };
        StartThread(() =>
        {
            try
            {
                compiler.List(types(), firstNamespaces);
            }
            catch (Exception e)
            {
                // A listing that fails leaves everything to first use; whoever waits learns why.
                compiler._done.TrySetException(e);
                return;
            }

            for (var i = 1; i < workers; i++)
            {
                StartThread(compiler.Drain);
            }

            compiler.Drain();
        });
        return compiler;
    }

    /// <summary>The types of the assemblies, those that load (an assembly whose dependency is missing keeps the rest).</summary>
    public static IEnumerable<Type> TypesOf(IEnumerable<Assembly> assemblies)
    {
        foreach (var assembly in assemblies)
        {
            Type?[] types;
            try
            {
                types = assembly.GetTypes();
            }
            catch (ReflectionTypeLoadException e)
            {
                types = e.Types;
            }

            foreach (var type in types)
            {
                if (type is not null)
                {
                    yield return type;
                }
            }
        }
    }

    private static void StartThread(Action work) =>
        new Thread(() => work()) { IsBackground = true, Name = "Ahead compiler" }.Start();

    private static int Rank(Type type, IReadOnlyList<string> firstNamespaces)
    {
        var name = type.Namespace ?? string.Empty;
        for (var i = 0; i < firstNamespaces.Count; i++)
        {
            var first = firstNamespaces[i];
            if (name.StartsWith(first, StringComparison.Ordinal) && (name.Length == first.Length || name[first.Length] == '.'))
            {
                return i;
            }
        }

        return firstNamespaces.Count;
    }

    private static IEnumerable<MethodBase> MethodsOf(Type type) =>
        type.GetMethods(Declared).Cast<MethodBase>()
            .Concat(type.GetConstructors(Declared))
            .Where(m => !m.IsAbstract && !m.ContainsGenericParameters);

    private static RuntimeTypeHandle[]? ValueTypeInstantiation(Type type) =>
        type.IsConstructedGenericType && !type.ContainsGenericParameters && type.GenericTypeArguments.Any(a => a.IsValueType)
            ? [.. type.GenericTypeArguments.Select(a => a.TypeHandle)]
            : null;

    // A closed generic type and its nested types over the same arguments: a list's enumerator is compiled per
    // instantiation as the list is.
    private static IEnumerable<Type> WithNestedTypes(Type type)
    {
        yield return type;
        if (!type.IsConstructedGenericType || type.ContainsGenericParameters)
        {
            yield break;
        }

        var arguments = type.GenericTypeArguments;
        foreach (var nested in type.GetGenericTypeDefinition().GetNestedTypes(BindingFlags.Public | BindingFlags.NonPublic))
        {
            if (nested.IsGenericTypeDefinition && nested.GetGenericArguments().Length == arguments.Length)
            {
                Type? closed = null;
                try
                {
                    closed = nested.MakeGenericType(arguments);
                }
                catch (ArgumentException)
                {
                    // Its constraints do not admit these arguments.
                }

                if (closed is not null)
                {
                    yield return closed;
                }
            }
        }
    }

    private void List(IEnumerable<Type> types, IReadOnlyList<string> firstNamespaces)
    {
        var ranked = new List<(int Rank, Work Work)>();
        var closed = new HashSet<Type>();
        var named = new HashSet<MethodBase>();
        foreach (var type in types)
        {
            if (type.ContainsGenericParameters)
            {
                continue;
            }

            var rank = Rank(type, firstNamespaces);
            foreach (var method in MethodsOf(type))
            {
                ranked.Add((rank, new Work(method.MethodHandle, null)));
                ListNamedInstantiations(method, rank, ranked, named);
            }

            foreach (var field in type.GetFields(Declared))
            {
                foreach (var generic in WithNestedTypes(field.FieldType))
                {
                    if (ValueTypeInstantiation(generic) is { } instantiation && closed.Add(generic))
                    {
                        foreach (var method in MethodsOf(generic))
                        {
                            ranked.Add((rank, new Work(method.MethodHandle, instantiation)));
                        }
                    }
                }
            }
        }

        foreach (var (_, work) in ranked.OrderBy(r => r.Rank))
        {
            _queue.Enqueue(work);
        }
    }

    // What a body names, and what those name in turn: the framework's sort over a value type of the program calls
    // helpers over the same type that no body of the program names.
    private static void ListNamedInstantiations(MethodBase method, int rank, List<(int Rank, Work Work)> ranked, HashSet<MethodBase> named)
    {
        var pending = new Stack<(MethodBase Method, int Depth)>();
        pending.Push((method, 0));
        while (pending.TryPop(out var next))
        {
            foreach (var instantiation in NamedInstantiations.In(next.Method))
            {
                if (named.Add(instantiation))
                {
                    ranked.Add((rank, new Work(instantiation.MethodHandle, InstantiationOf(instantiation))));
                    if (next.Depth < NamedDepth)
                    {
                        pending.Push((instantiation, next.Depth + 1));
                    }
                }
            }
        }
    }

    private static RuntimeTypeHandle[] InstantiationOf(MethodBase method)
    {
        IEnumerable<Type> arguments = method.DeclaringType is { IsConstructedGenericType: true } type ? type.GenericTypeArguments : [];
        if (method.IsGenericMethod)
        {
            arguments = arguments.Concat(method.GetGenericArguments());
        }

        return [.. arguments.Select(a => a.TypeHandle)];
    }

    private void Drain()
    {
        while (_queue.TryDequeue(out var work))
        {
            try
            {
                // A method that implements an interface has no entry point of its own until one is asked for, and code
                // prepared before that is not the code its calls find: they would compile it again.
                _ = work.Method.GetFunctionPointer();
                RuntimeHelpers.PrepareMethod(work.Method, work.Instantiation);
                Interlocked.Increment(ref _compiled);
            }
            catch (Exception e) when (e is ArgumentException or TypeLoadException or FileNotFoundException or BadImageFormatException or MissingMethodException or InvalidProgramException or NotSupportedException)
            {
                // Left to be compiled on first use, as without this.
            }
        }

        if (Interlocked.Decrement(ref _running) == 0)
        {
            _done.TrySetResult();
        }
    }

    private readonly record struct Work(RuntimeMethodHandle Method, RuntimeTypeHandle[]? Instantiation);
}
