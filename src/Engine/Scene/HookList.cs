using System.Diagnostics;
using Engine.Diagnostics;

namespace Engine.Scene;

/// <summary>
/// The components that run one per-frame hook, in the order they became enabled. Removal leaves a
/// hole that iteration skips, so a component disabled mid-frame misses its later hooks; holes are
/// closed after the pass. Additions during a pass wait for the next one.
/// </summary>
internal sealed class HookList
{
    public delegate ref int SlotOf(Component component);

    private readonly SlotOf _slotOf;
    private Component?[] _items = new Component?[64];
    private int _count;
    private int _holes;
    private int _iterating;

    public HookList(SlotOf slotOf)
    {
        _slotOf = slotOf;
    }

    public int Count => _count - _holes;

    public void Add(Component component)
    {
        ref var slot = ref _slotOf(component);
        if (slot >= 0)
        {
            return;
        }

        if (_count == _items.Length)
        {
            Array.Resize(ref _items, _items.Length * 2);
        }

        slot = _count;
        _items[_count++] = component;
    }

    public void Remove(Component component)
    {
        ref var slot = ref _slotOf(component);
        if (slot < 0)
        {
            return;
        }

        _items[slot] = null;
        slot = -1;
        _holes++;
        if (_iterating == 0)
        {
            Compact();
        }
    }

    /// <summary>Runs the hook on every member present when the pass began.</summary>
    public void Run<THook>(ComponentSystem system)
        where THook : struct, IHook
    {
        _iterating++;
        var end = _count;
        var items = _items;
        var i = 0;
        try
        {
            // The handler sits outside the loop so the steady path is a bare loop of calls; after
            // a failure the loop resumes with the next component.
            while (i < end)
            {
                try
                {
                    for (; i < end; i++)
                    {
                        var c = items[i];
                        if (c is not null)
                        {
                            default(THook).Invoke(c);
                        }
                    }
                }
                catch (Exception e)
                {
                    system.Report(e, items[i]!);
                    i++;
                }
            }
        }
        finally
        {
            _iterating--;
        }

        if (_iterating == 0 && _holes > 0)
        {
            Compact();
        }
    }

    /// <summary>
    /// <see cref="Run{THook}(ComponentSystem)"/> timing each call, summed by component type into
    /// <paramref name="costs"/>; for the profiler, which takes this slower pass only while it attributes.
    /// </summary>
    public void Run<THook>(ComponentSystem system, CostTable costs, Func<object, string> describe)
        where THook : struct, IHook
    {
        _iterating++;
        var end = _count;
        var items = _items;
        try
        {
            for (var i = 0; i < end; i++)
            {
                var c = items[i];
                if (c is null)
                {
                    continue;
                }

                var start = Stopwatch.GetTimestamp();
                try
                {
                    default(THook).Invoke(c);
                }
                catch (Exception e)
                {
                    system.Report(e, c);
                }

                costs.Add(c.GetType(), Stopwatch.GetTimestamp() - start, describe, this);
            }
        }
        finally
        {
            _iterating--;
        }

        if (_iterating == 0 && _holes > 0)
        {
            Compact();
        }
    }

    private void Compact()
    {
        var write = 0;
        for (var read = 0; read < _count; read++)
        {
            var c = _items[read];
            if (c is null)
            {
                continue;
            }

            _items[write] = c;
            _slotOf(c) = write;
            write++;
        }

        Array.Clear(_items, write, _count - write);
        _count = write;
        _holes = 0;
    }
}
