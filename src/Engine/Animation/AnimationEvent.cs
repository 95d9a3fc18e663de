namespace Engine.Animation;

/// <summary>
/// A call, at a time of a clip, of a method by name on the components of the animated object; the
/// method may take the event's string, float or int argument.
/// </summary>
public sealed class AnimationEvent
{
    public float Time;
    public string FunctionName = string.Empty;
    public AnimationEventParameter Parameter;
    public string StringParameter = string.Empty;
    public float FloatParameter;
    public int IntParameter;

    public AnimationEvent()
    {
    }

    public AnimationEvent(float time, string functionName)
    {
        Time = time;
        FunctionName = functionName;
    }

    public AnimationEvent(float time, string functionName, string argument)
        : this(time, functionName)
    {
        Parameter = AnimationEventParameter.String;
        StringParameter = argument;
    }

    public AnimationEvent(float time, string functionName, float argument)
        : this(time, functionName)
    {
        Parameter = AnimationEventParameter.Float;
        FloatParameter = argument;
    }

    public AnimationEvent(float time, string functionName, int argument)
        : this(time, functionName)
    {
        Parameter = AnimationEventParameter.Int;
        IntParameter = argument;
    }

    /// <summary>The argument as the message passes it, or null for none.</summary>
    internal object? Argument => Parameter switch
    {
        AnimationEventParameter.String => StringParameter,
        AnimationEventParameter.Float => FloatParameter,
        AnimationEventParameter.Int => IntParameter,
        _ => null,
    };
}
