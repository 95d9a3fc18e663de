/*
 * Checks when a timeline player hands markers to a receiver: after stalls, across loop wraps,
 * through a pause made by the receiver itself, and after a jump in time. TestTimelines supplies
 * the player and its MarkerLog, and the headless runner moves time on, by normal frames of a
 * sixtieth of a second or by one long step. The tests start the player first, then step, then
 * compare the logged times.
 */
using Engine.Headless;
using Engine.Timelines;

namespace Engine.Tests.Timelines;

public sealed class MarkerDeliveryTests : IDisposable
{
    private readonly HeadlessRunner _runner = new();

    public void Dispose() => _runner.Dispose();

    [Fact]
    public void Markers_a_frame_skips_over_arrive_once_each_in_time_order_at_their_own_time()
    {
        // The times are out of order and hold 0.25 twice, so delivery must sort them and keep
        // duplicates. Twelve frames reach 0.2 s, and the 0.6 s step then jumps over three markers
        // at once.
        var (player, log) = TestTimelines.Player(TestTimelines.WithMarkers(2.0, 0.5, 0.25, 0.0, 2.0, 0.1, 0.25, 0.9));
        player.Play();
        _runner.StepFrames(12);
        _runner.Step(0.6f);
        Assert.True(_runner.StepUntil(() => player.State == TimelineState.Stopped));

        Assert.Equal([0.0, 0.1, 0.25, 0.25, 0.5, 0.9, 2.0], log.Times);
        Assert.All(log.Heard, h => Assert.Equal(h.Marker, h.PlayerTime));

        // The stall frame delivered everything it skipped: both markers at 0.25 and the one at 0.5.
        var stallFrame = log.Heard[2].Frame;
        Assert.Equal([0.25, 0.25, 0.5], log.Heard.Where(h => h.Frame == stallFrame).Select(h => h.Marker));
        Assert.Equal(0.0, player.Time);
    }

    [Fact]
    public void A_loop_delivers_every_marker_once_per_pass_and_those_at_its_wrap_in_order()
    {
        var (player, log) = TestTimelines.Player(TestTimelines.WithMarkers(1.0, 0.0, 0.5, 1.0), wrap: TimelineWrapMode.Loop);
        player.Play();
        _runner.StepFrames(132);
        _runner.Step(3.3f);
        _runner.Step(0.1f);

        // 2.2 + 3.3 + 0.1 s: five whole passes and the start of the sixth.
        double[] pass = [0.0, 0.5, 1.0];
        // The end marker of one pass comes before the start marker of the next, although both fall
        // on the same wrap. Five passes of three plus two make 17 deliveries.
        double[] expected = [.. Enumerable.Repeat(pass, 5).SelectMany(p => p), 0.0, 0.5];
        Assert.Equal(expected, log.Times);
        Assert.Equal(TimelineState.Playing, player.State);
        Assert.Equal(0.6, player.Time, 3);
    }

    [Fact]
    public void A_receiver_that_pauses_holds_the_play_head_at_its_marker_and_the_rest_follow_after_the_resume()
    {
        var (player, log) = TestTimelines.Player(TestTimelines.WithMarkers(1.0, 0.1, 0.2, 0.3));
        var events = new List<string>();
        player.Played += _ => events.Add("played");
        player.Paused += _ => events.Add("paused");
        player.Stopped += _ => events.Add("stopped");
        log.OnHeard = (p, m) =>
        {
            if (m.Time == 0.2)
            {
                p.Pause();
            }
        };

        player.Play();
        // This step would reach all three markers. The pause inside the callback has to cut it
        // short, leaving the head at 0.2 rather than 0.5 and the marker at 0.3 undelivered.
        _runner.Step(0.5f);
        _runner.StepFrames(10);
        Assert.Equal([0.1, 0.2], log.Times);
        Assert.Equal((TimelineState.Paused, 0.2), (player.State, player.Time));

        player.Resume();
        _runner.Step(0.2f);
        Assert.Equal([0.1, 0.2, 0.3], log.Times);
        player.Stop();
        Assert.Equal(["played", "paused", "played", "stopped"], events);
    }

    [Fact]
    public void Setting_the_time_skips_the_markers_in_between_and_a_muted_track_delivers_nothing()
    {
        var timeline = TestTimelines.WithMarkers(2.0, 0.2, 0.8, 1.2);
        var muted = timeline.AddTrack<SignalTrack>("Muted");
        muted.Muted = true;
        muted.Add(1.5, new Signal("never"));
        var (player, log) = TestTimelines.Player(timeline);

        player.Play();
        _runner.StepFrames(20);
        // Twenty frames reach about 0.33 s, so the marker at 0.8 lies inside the jump. The next 50
        // frames run to about 1.83 s, past 1.2 and the muted track's 1.5.
        player.Time = 1.0;
        _runner.StepFrames(50);
        Assert.Equal([0.2, 1.2], log.Times);
    }
}
