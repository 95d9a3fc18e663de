using Engine.Scene;
using Engine.Timelines;

namespace Content.Tests.Support;

/// <summary>What an animation clip drives and calls (a float member and event methods with each kind of argument) and what a timeline's markers reach.</summary>
public sealed class Door : Component, IMarkerReceiver
{
    public float Alpha;

    public List<string> Calls { get; } = [];

    public void Knock() => Calls.Add("Knock");

    public void Opened(string side) => Calls.Add($"Opened {side}");

    public void Creak(float loudness) => Calls.Add($"Creak {loudness}");

    public void Count(int times) => Calls.Add($"Count {times}");

    public void OnMarker(TimelinePlayer player, TimelineMarker marker) =>
        Calls.Add(marker is NoteMarker note ? $"Note {note.lane} at {player.Time}" : $"{((SignalMarker)marker).Signal} at {player.Time}");
}
