/*
 * Holds a number that can be changed directly, by a step or through callbacks. Increment and
 * RaiseChanged notify Changed; setting Value or calling Apply does not.
 */
namespace Lua.Tests.Fixtures;

/// <summary>Instance members: constructors, fields, properties, events, callbacks of several delegate types.</summary>
public sealed class Counter
{
    public int Step = 1;

    public Counter()
    {
    }

    public Counter(int start)
    {
        Value = start;
    }

    public event Action<int>? Changed;

    public int Value { get; set; }

    public int Doubled => Value * 2;

    public FixtureMode Mode { get; set; }

    public Counter? Partner { get; set; }

    public int Increment()
    {
        // Value is updated before the event, so listeners see the new number: 0 with Step 1
        // reports 1.
        Value += Step;
        Changed?.Invoke(Value);
        return Value;
    }

    public int Apply(Func<int, int> transform) => Value = transform(Value);

    public int CountWhere(int[] values, Predicate<int> test) => values.Count(v => test(v));

    public string Report(FixtureCallback callback) => callback(Value, "value");

    public void Repeat(int times, Action<Counter> action)
    {
        for (var i = 0; i < times; i++)
        {
            action(this);
        }
    }

    /// <summary>The host raising the event itself, outside any Lua call.</summary>
    public void RaiseChanged() => Changed?.Invoke(Value);

    /// <summary>
    /// Turns false again once the last handler is removed, which makes unsubscribing observable.
    /// </summary>
    public bool HasListeners => Changed is not null;

    /// <summary>
    /// Both accessors throw, to exercise failures in reading and in writing.
    /// </summary>
    public int Broken
    {
        get => throw new InvalidOperationException("no value yet");
        set => throw new ArgumentOutOfRangeException(nameof(value), value, "too large");
    }
}
