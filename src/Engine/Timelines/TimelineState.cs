/*
 * Stopped is the zero value, so a new TimelinePlayer starts stopped.
 */
namespace Engine.Timelines;

public enum TimelineState
{
    Stopped,
    Playing,
    Paused,
}
