namespace Engine.Skeletal;

/// <summary>Called when an animation on a track starts, is interrupted, ends or completes a loop.</summary>
public delegate void TrackAnimationHandler(TrackAnimation entry);
