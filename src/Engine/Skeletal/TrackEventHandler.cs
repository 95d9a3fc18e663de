namespace Engine.Skeletal;

/// <summary>Called when an animation on a track passes one of its events.</summary>
public delegate void TrackEventHandler(TrackAnimation entry, SkeletonEvent e);
