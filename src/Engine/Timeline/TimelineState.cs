/*
 * Names the playback states, with Stopped as the default value.
 */
namespace Engine.Timeline;

public enum TimelineState
{
    Stopped,
    Playing,
    Paused,
}
