namespace Engine.Timelines;

/// <summary>The state an activation track leaves its object in when playback stops.</summary>
public enum ActivationAfterPlayback
{
    /// <summary>As it was before the timeline first drove it.</summary>
    Revert,
    LeaveAsIs,
    Active,
    Inactive,
}
