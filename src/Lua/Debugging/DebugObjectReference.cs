namespace Lua.Debugging;

/// <summary>
/// A host object the debugger can open, member by member, through <see cref="DebugObjectFormatter"/>. Its number
/// is what the debugger's client asks for to see the members.
/// </summary>
public sealed class DebugObjectReference
{
    private static int _nextId;

    public DebugObjectReference(object target)
    {
        ArgumentNullException.ThrowIfNull(target);
        Target = target;
        Id = Interlocked.Increment(ref _nextId);
    }

    /// <summary>A process-unique number for the reference.</summary>
    public int Id { get; }

    public object Target { get; }

    /// <summary>The target's members, in the order its type declares them.</summary>
    public IReadOnlyList<DebugObjectItem> Items => DebugObjectFormatter.Items(Target);

    public override string ToString() => DebugObjectFormatter.Format(Target);
}
