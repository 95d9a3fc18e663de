namespace Engine.Skeletal;

/// <summary>The callbacks a player delivers.</summary>
internal enum TrackEventKind
{
    Start,
    Interrupt,
    End,
    Complete,
    Event,
}
