using Engine.Scene;
using Engine.Timelines;

namespace Engine.Tests.Timelines;

/// <summary>A receiver that writes down each marker it hears, with the player's time and the frame.</summary>
public sealed class MarkerLog : Component, IMarkerReceiver
{
    public List<(double Marker, double PlayerTime, int Frame)> Heard { get; } = [];

    public Action<TimelinePlayer, TimelineMarker>? OnHeard { get; set; }

    public double[] Times => [.. Heard.Select(h => h.Marker)];

    public void OnMarker(TimelinePlayer player, TimelineMarker marker)
    {
        Heard.Add((marker.Time, player.Time, Engine.Loop.Time.FrameCount));
        OnHeard?.Invoke(player, marker);
    }
}
