/*
 * Severities in ascending order, which Log relies on when it compares levels with >=.
 */
namespace Engine.Services;

public enum LogLevel
{
    Debug,
    Warning,
    Error,
    Exception,
}
