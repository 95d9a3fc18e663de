namespace Engine.Animation;

/// <summary>
/// The named values that transitions test. Floats, ints and bools share one store (bools as 0 or 1);
/// a trigger is a bool that the transition which uses it clears.
/// </summary>
internal sealed class AnimatorParameters
{
    private readonly Dictionary<string, float> _values = [];
    private readonly HashSet<string> _triggers = [];

    public float Get(string name) => _values.GetValueOrDefault(name);

    public void Set(string name, float value) => _values[name] = value;

    public void SetTrigger(string name, bool value)
    {
        _triggers.Add(name);
        _values[name] = value ? 1f : 0f;
    }

    public bool Allow(AnimatorTransition transition)
    {
        foreach (var condition in transition.Conditions)
        {
            if (!condition.Holds(Get(condition.Parameter)))
            {
                return false;
            }
        }

        return true;
    }

    public void ConsumeTriggers(AnimatorTransition transition)
    {
        foreach (var condition in transition.Conditions)
        {
            if (_triggers.Contains(condition.Parameter))
            {
                _values[condition.Parameter] = 0f;
            }
        }
    }
}
