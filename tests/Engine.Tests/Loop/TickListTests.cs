/*
 * Checks how one pass of a TickList copes with changes and failures on the way. Members write
 * their names to a shared list as they tick, and an optional OnTick action lets one throw or edit
 * the list in mid-pass. Two passes are run: the first with the disturbances, the second to show
 * what they left behind.
 */
using Engine.Loop;
using TestSupport;

namespace Engine.Tests.Loop;

public sealed class TickListTests
{
    [Fact]
    public void APassRunsTheMembersAsTheyWereSkipsThoseRemovedOnTheWayAndOutlivesAThrowingOne()
    {
        var list = new TickList<Member>("the test system");
        var ticked = new List<string>();
        var thrower = new Member("thrower", ticked) { OnTick = () => throw new InvalidOperationException("broken") };
        var late = new Member("late", ticked);
        var remover = new Member("remover", ticked);
        var removed = new Member("removed", ticked);
        remover.OnTick = () =>
        {
            list.Remove(removed);
            list.Add(late);
        };
        // The order matters: the thrower comes first to show that the pass goes on, and the
        // removed member comes after its remover so that it has not ticked yet.
        foreach (var member in new[] { thrower, remover, removed })
        {
            list.Add(member);
        }

        list.Add(remover);
        using var log = new LogCapture();
        list.Update();

        // Added during the pass: from the next one on. Added twice: once.
        Assert.Equal(["thrower", "remover"], ticked);
        Assert.Contains(log.Lines, m => m.Text.Contains("in the test system of 'thrower'", StringComparison.Ordinal) && m.Text.Contains("broken", StringComparison.Ordinal));

        ticked.Clear();
        remover.OnTick = null;
        thrower.Enabled = false;
        list.Update();
        Assert.Equal(["remover", "late"], ticked);
        // The disabled thrower is skipped but keeps its place, so it counts along with remover and
        // late.
        Assert.Equal(3, list.Count);
    }

    private sealed class Member(string name, List<string> ticked) : ITicked
    {
        public Action? OnTick { get; set; }

        public bool Enabled { get; set; } = true;

        public int TickSlot { get; set; } = -1;

        public bool IsActiveAndEnabled => Enabled;

        public string Name => name;

        public void Tick()
        {
            // The name is noted before the action runs, so a member that throws still shows as
            // ticked.
            ticked.Add(name);
            OnTick?.Invoke();
        }
    }
}
