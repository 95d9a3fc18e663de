using Engine.Animation;
using Engine.Audio;
using Engine.Scene;
using Engine.Services;

namespace Engine.Timelines;

/// <summary>
/// A timeline resolved against one player: each track bound to its object and source once, so a
/// frame is array walks and calls only.
/// </summary>
internal sealed class TimelineGraph
{
    private readonly AudioLane[] _audio;
    private readonly ActivationLane[] _activation;
    private readonly AnimationLane[] _animation;

    private TimelineGraph(TimelineAsset asset, AudioLane[] audio, ActivationLane[] activation, AnimationLane[] animation, MarkerSchedule markers)
    {
        Asset = asset;
        _audio = audio;
        _activation = activation;
        _animation = animation;
        Markers = markers;
    }

    public TimelineAsset Asset { get; }

    public MarkerSchedule Markers { get; }

    /// <summary>
    /// Binds every track that is not muted: to the player's binding of its name, else to the
    /// player's own object. Unbound audio tracks use sources of the player's own, kept in <paramref name="ownSources"/>
    /// from one build to the next.
    /// </summary>
    public static TimelineGraph Build(TimelinePlayer player, TimelineAsset asset, List<AudioSource> ownSources)
    {
        var audio = new List<AudioLane>();
        var activation = new List<ActivationLane>();
        var animation = new List<AnimationLane>();
        var markers = new List<(TimelineMarker, SceneObject)>();
        var own = 0;
        foreach (var track in asset.Tracks)
        {
            if (track.Muted)
            {
                continue;
            }

            var bound = player.GetBinding(track.Name);
            var target = bound ?? player.SceneObject;
            switch (track)
            {
                case AudioTrack a:
                    AudioSource source;
                    if (bound is not null)
                    {
                        source = bound.GetComponent<AudioSource>() ?? bound.AddComponent<AudioSource>();
                    }
                    else
                    {
                        if (own == ownSources.Count)
                        {
                            ownSources.Add(player.SceneObject.AddComponent<AudioSource>());
                        }

                        source = ownSources[own++];
                    }

                    audio.Add(new AudioLane([.. a.Clips.OrderBy(c => c.Start)], source));
                    break;
                case ActivationTrack t when bound is null:
                    Log.Warning($"Timeline '{asset.Name}' on '{player.Name}': the activation track '{t.Name}' has no bound object and does nothing.");
                    break;
                case ActivationTrack t:
                    activation.Add(new ActivationLane(bound, [.. t.Clips], t.AfterPlayback));
                    break;
                case AnimationTrack t:
                    var clips = t.Clips.Where(c => c.Clip is not null).OrderBy(c => c.Start).ToArray();
                    animation.Add(new AnimationLane(clips, Array.ConvertAll(clips, c => new BoundClip(c.Clip!, target))));
                    break;
                case SignalTrack t:
                    markers.AddRange(t.Markers.Select(m => (m, target)));
                    break;
            }
        }

        return new TimelineGraph(asset, [.. audio], [.. activation], [.. animation], new MarkerSchedule(markers));
    }

    /// <summary>Shows the timeline at a time; <paramref name="seek"/> also moves sounding clips there.</summary>
    public void Evaluate(double time, bool seek, bool paused)
    {
        foreach (var lane in _audio)
        {
            lane.Evaluate(time, seek, paused);
        }

        foreach (var lane in _activation)
        {
            lane.Evaluate(time);
        }

        foreach (var lane in _animation)
        {
            lane.Evaluate(time);
        }
    }

    /// <summary>The timeline time the first sounding audio track is heard at, or NaN when none sounds.</summary>
    public double SoundingTime()
    {
        foreach (var lane in _audio)
        {
            var time = lane.SoundingTime();
            if (!double.IsNaN(time))
            {
                return time;
            }
        }

        return double.NaN;
    }

    /// <summary>A loop's wrap: sounds start again from their clips.</summary>
    public void Restart()
    {
        foreach (var lane in _audio)
        {
            lane.Restart();
        }
    }

    public void Pause()
    {
        foreach (var lane in _audio)
        {
            lane.Pause();
        }
    }

    public void Resume()
    {
        foreach (var lane in _audio)
        {
            lane.Resume();
        }
    }

    public void Stop()
    {
        foreach (var lane in _audio)
        {
            lane.Stop();
        }

        foreach (var lane in _activation)
        {
            lane.Stop();
        }
    }
}
