using System.Reflection;
using Engine.Scene;
using Engine.Services;

namespace Engine.UI;

/// <summary>
/// A listener saved with a prefab: a method by name on a target object (a component, or the
/// component of a type on a scene object), with an optional fixed argument. The method is looked up
/// when first called; a missing target or method is logged, not thrown.
/// </summary>
[Serializable]
public sealed class PersistentListener
{
    /// <summary>A component, or a scene object whose component of <see cref="ComponentType"/> is called.</summary>
    public EngineObject? Target;

    /// <summary>The component type's name (short or full); empty to call the target itself.</summary>
    public string ComponentType = string.Empty;

    public string Method = string.Empty;

    public ListenerArgument Argument = ListenerArgument.EventValue;

    public string StringArgument = string.Empty;

    public float FloatArgument;

    public int IntArgument;

    public bool BoolArgument;

    public object? ObjectArgument;

    [NonSerialized]
    private MethodInfo? _method;

    [NonSerialized]
    private object? _resolvedTarget;

    public PersistentListener()
    {
    }

    public PersistentListener(EngineObject target, string method, ListenerArgument argument = ListenerArgument.EventValue)
    {
        Target = target;
        Method = method;
        Argument = argument;
    }

    /// <summary>Calls the method; the event's value is passed when the listener forwards it.</summary>
    public void Invoke(object? eventValue, Type? eventValueType)
    {
        var target = ResolveTarget();
        if (target is null)
        {
            return;
        }

        var method = ResolveMethod(target, eventValueType);
        if (method is null)
        {
            Log.Warning($"UI event: no method '{Method}' on '{target}' for a {Argument} argument.");
            return;
        }

        object?[] arguments = method.GetParameters().Length == 0 ? [] : [ArgumentValue(eventValue)];
        method.Invoke(target, arguments);
    }

    private object? ResolveTarget()
    {
        if (!EngineObject.IsAlive(Target))
        {
            return null;
        }

        if (_resolvedTarget is EngineObject cached && EngineObject.IsAlive(cached))
        {
            return cached;
        }

        _method = null;
        _resolvedTarget = Target is SceneObject so && ComponentType.Length > 0 ? FindComponent(so) : Target;
        if (_resolvedTarget is null)
        {
            Log.Warning($"UI event: '{Target.Name}' has no component '{ComponentType}'.");
        }

        return _resolvedTarget;
    }

    private Component? FindComponent(SceneObject so)
    {
        foreach (var c in so.Components)
        {
            var type = c.GetType();
            if (!c.IsDestroyed && (type.Name == ComponentType || type.FullName == ComponentType))
            {
                return c;
            }
        }

        return null;
    }

    private MethodInfo? ResolveMethod(object target, Type? eventValueType)
    {
        if (_method is not null)
        {
            return _method;
        }

        var parameter = Argument switch
        {
            ListenerArgument.None => null,
            ListenerArgument.String => typeof(string),
            ListenerArgument.Float => typeof(float),
            ListenerArgument.Int => typeof(int),
            ListenerArgument.Bool => typeof(bool),
            ListenerArgument.Object => ObjectArgument?.GetType() ?? typeof(object),
            _ => eventValueType,
        };
        foreach (var m in target.GetType().GetMethods(BindingFlags.Instance | BindingFlags.Public))
        {
            if (m.Name != Method)
            {
                continue;
            }

            var ps = m.GetParameters();
            if (parameter is null ? ps.Length == 0 : ps.Length == 1 && ps[0].ParameterType.IsAssignableFrom(parameter))
            {
                _method = m;
                return m;
            }
        }

        // An event-value listener on a method without parameters still calls it.
        if (Argument == ListenerArgument.EventValue && parameter is not null)
        {
            _method = target.GetType().GetMethod(Method, BindingFlags.Instance | BindingFlags.Public, Type.EmptyTypes);
        }

        return _method;
    }

    private object? ArgumentValue(object? eventValue) => Argument switch
    {
        ListenerArgument.String => StringArgument,
        ListenerArgument.Float => FloatArgument,
        ListenerArgument.Int => IntArgument,
        ListenerArgument.Bool => BoolArgument,
        ListenerArgument.Object => ObjectArgument,
        _ => eventValue,
    };
}
