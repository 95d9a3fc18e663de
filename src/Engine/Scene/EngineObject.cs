using System.Diagnostics.CodeAnalysis;

namespace Engine.Scene;

/// <summary>
/// Base of scene objects and components. Destruction is deferred to the end of the frame; after it,
/// <see cref="IsAlive"/> is the one test that tells a live reference from a gone one.
/// </summary>
public abstract class EngineObject
{
    private static int _nextInstanceId;

    protected EngineObject()
    {
        InstanceId = Interlocked.Increment(ref _nextInstanceId);
    }

    public int InstanceId { get; }

    public abstract string Name { get; set; }

    /// <summary>Set once the deferred destruction has run.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>Set when destruction was asked for in this frame; the object stops running at once.</summary>
    public bool IsDestroyPending { get; internal set; }

    public static bool IsAlive([NotNullWhen(true)] EngineObject? obj) => obj is not null && !obj.IsDestroyed;

    /// <summary>Destroys an object or a component at the end of the frame.</summary>
    public static void Destroy(EngineObject? obj)
    {
        if (obj is null || obj.IsDestroyed || obj.IsDestroyPending)
        {
            return;
        }

        Runtime.Current.Destruction.Schedule(obj);
    }

    /// <summary>Destroys now, for code that must not see the object again in this frame (tools, tests).</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (obj is null || obj.IsDestroyed)
        {
            return;
        }

        Runtime.Current.Destruction.DestroyNow(obj);
    }

    /// <summary>
    /// Copies an object with its subtree, components and saved fields. Given a component, copies its
    /// object and returns the matching component of the copy.
    /// </summary>
    public static T Instantiate<T>(T original, Transform? parent = null, bool worldPositionStays = false) where T : EngineObject
    {
        ArgumentNullException.ThrowIfNull(original);
        if (!IsAlive(original))
        {
            throw new ArgumentException("Cannot instantiate a destroyed object.", nameof(original));
        }

        var root = original switch
        {
            SceneObject so => so,
            Component c => c.SceneObject,
            _ => throw new ArgumentException($"Cannot instantiate a {original.GetType().Name}.", nameof(original)),
        };
        var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        var copy = Instantiation.CloneTree(root, parent, worldPositionStays, map);
        return original is SceneObject ? (T)(EngineObject)copy : (T)map[original];
    }

    public override string ToString() => $"{Name} ({GetType().Name})";
}
