/*
 * Checks how script listeners are added to and removed from a scene object's EventTrigger.
 * GameNimboProxy and ObjectPool offer the same calls and work on the same component, so the first
 * test mixes them. Events are raised by calling the trigger directly, and the runner is never
 * stepped.
 */
using Engine.Headless;
using Engine.Scene;
using Engine.UI;
using Host.Resources;
using Host.ScriptComponents;

namespace Host.Tests.ScriptComponents;

public sealed class EventTriggerTests : IDisposable
{
    private readonly HeadlessRunner _run = new();
    private readonly SceneObject _obj = new("target", rectTransform: true);

    public void Dispose() => _run.Dispose();

    [Fact]
    public void RemovingAKindTakesAllItsEntriesAndKeepsTheOthersInOrder()
    {
        var fired = new List<string>();
        GameNimboProxy.AddTriggersListener(_obj, gEventTriggerType.PointerClick, _ => fired.Add("click 1"));
        GameNimboProxy.AddTriggersListener(_obj, gEventTriggerType.PointerDown, _ => fired.Add("down"));
        ObjectPool.AddTriggersListener(_obj, gEventTriggerType.PointerClick, _ => fired.Add("click 2"));
        GameNimboProxy.AddTriggersListener(_obj, gEventTriggerType.Drag, _ => fired.Add("drag"));
        // Four listeners added through two classes share one component, and those of the same kind
        // fire in the order they were added.
        var trigger = Assert.Single(_obj.GetComponents<EventTrigger>());

        trigger.OnPointerClick(new PointerEventData(null));
        Assert.Equal(["click 1", "click 2"], fired);

        // The kind is given as a bare number, as a script may pass it; 4 is PointerClick. Both
        // click entries go, and Wants then turns false for that kind.
        ObjectPool.RemoveTriggersListener(_obj, (gEventTriggerType)4);
        Assert.Equal([EventKind.PointerDown, EventKind.Drag], trigger.Entries.Select(e => e.Kind));
        Assert.False(trigger.Wants(EventKind.PointerClick));

        ObjectPool.RemoveAllTriggersListener(_obj);
        Assert.Empty(trigger.Entries);
    }

    [Theory]
    [InlineData(gEventTriggerType.InitializePotentialDrag, EventKind.InitializePotentialDrag)]
    [InlineData(gEventTriggerType.Drag, EventKind.Drag)]
    [InlineData(gEventTriggerType.Scroll, EventKind.Scroll)]
    [InlineData(gEventTriggerType.UpdateSelected, EventKind.UpdateSelected)]
    [InlineData(gEventTriggerType.Cancel, EventKind.Cancel)]
    public void ScriptNumbersMapToTheToolkitsKinds(gEventTriggerType type, EventKind kind)
    {
        // The object starts without a trigger, so this call also creates it and the new entry is
        // at index 0.
        GameNimboProxy.AddTriggersListener(_obj, type, _ => { });
        Assert.Equal(kind, _obj.GetComponent<EventTrigger>()!.Entries[0].Kind);
    }

    [Fact]
    public void RemovingFromAnObjectWithoutATriggerDoesNothing()
    {
        GameNimboProxy.RemoveTriggersListener(_obj, gEventTriggerType.PointerUp);
        GameNimboProxy.RemoveAllTriggersListener(_obj);
        // Removal must not create a trigger as a side effect.
        Assert.Null(_obj.GetComponent<EventTrigger>());
    }
}
