/*
 * Turns a clip's name-based bindings into direct component members on one object. ClipPlayback
 * calls Refresh at the start of each step, which rebuilds everything through Bind if the clip's
 * version has changed; Sample then writes the members and Fire sends events by index. Events and
 * arguments are parallel arrays, so Bind replaces them together.
 */
using Engine.Scene;
using Engine.Services;

namespace Engine.Animation;

/// <summary>
/// A clip resolved against one animated object: each binding's object, component and member found
/// once, so sampling a frame is curve evaluation and delegate calls only.
/// </summary>
internal sealed class BoundClip
{
    private BoundMember[] _members = [];
    private AnimationEvent[] _events = [];
    private object?[] _arguments = [];
    private int _version;

    public BoundClip(AnimationClip clip, SceneObject root)
    {
        Clip = clip;
        Root = root;
        Bind();
    }

    public AnimationClip Clip { get; }

    public SceneObject Root { get; }

    /// <summary>The clip's length, or, when it has none, the time of its last key or event.</summary>
    public float Length { get; private set; }

    /// <summary>The clip's events in time order.</summary>
    public ReadOnlySpan<AnimationEvent> Events => _events;

    /// <summary>Binds again when the clip was edited since it was bound.</summary>
    public void Refresh()
    {
        if (_version != Clip.Version)
        {
            Bind();
        }
    }

    /// <summary>Finds every binding's object, component and member again.</summary>
    public void Bind()
    {
        _version = Clip.Version;
        _members = BindMembers(Clip, Root);
        // FirePass stops at the first event past the step, so it depends on this ascending order;
        // the sort is stable, so events at equal times keep the clip's order.
        _events = [.. Clip.Events.OrderBy(static e => e.Time)];
        _arguments = Array.ConvertAll(_events, static e => e.Argument);
        // With no set length, a last key at 1.5 and an event at 2 give a length of 2.
        Length = Clip.Length > 0f ? Clip.Length : LastTime(Clip);
    }

    public void Sample(float time, float weight)
    {
        foreach (var member in _members)
        {
            member.Sample(time, weight);
        }
    }

    public void Fire(int eventIndex)
    {
        // An earlier event of the same step may have destroyed the root.
        if (!Root.IsDestroyed)
        {
            Root.SendMessage(_events[eventIndex].FunctionName, _arguments[eventIndex]);
        }
    }

    private static float LastTime(AnimationClip clip)
    {
        var last = 0f;
        foreach (var binding in clip.Curves)
        {
            last = MathF.Max(last, binding.Curve.EndTime);
        }

        foreach (var e in clip.Events)
        {
            last = MathF.Max(last, e.Time);
        }

        return last;
    }

    private static BoundMember[] BindMembers(AnimationClip clip, SceneObject root)
    {
        // Curves for different parts of one member share an entry, so the member is written once
        // per sample; a second curve for the same part replaces the first.
        var members = new Dictionary<(Component, MemberAccessor), BoundMember>();
        foreach (var binding in clip.Curves)
        {
            var component = FindComponent(root, binding.Path, binding.ComponentType);
            var part = 0;
            var accessor = component is null ? null : MemberAccessor.Resolve(component.GetType(), binding.Member, out part);
            // A binding that can't be resolved is logged and skipped, and the others still play.
            // Its curve still counts in LastTime.
            if (component is null || accessor is null)
            {
                Log.Warning($"Clip '{clip.Name}' on '{root.Name}': nothing animatable at '{binding.Path}' {binding.ComponentType}.{binding.Member}.");
                continue;
            }

            if (!members.TryGetValue((component, accessor), out var member))
            {
                member = new BoundMember(component, accessor);
                members.Add((component, accessor), member);
            }

            member.SetCurve(part, binding.Curve);
        }

        return [.. members.Values];
    }

    private static Component? FindComponent(SceneObject root, string path, string typeName)
    {
        // An empty path means the root itself.
        var target = string.IsNullOrEmpty(path) ? root.Transform : root.Transform.Find(path);
        if (target is null)
        {
            return null;
        }

        foreach (var component in target.SceneObject.Components)
        {
            // Walking up the base types lets a binding name a base class; the first match in
            // component order wins.
            for (var type = component.GetType(); type is not null && type != typeof(Component); type = type.BaseType)
            {
                if (!component.IsDestroyed && (type.Name == typeName || type.FullName == typeName))
                {
                    return component;
                }
            }
        }

        return null;
    }
}
