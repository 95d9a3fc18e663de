/*
 * Holds values the compiler copies into calling code, so dependent assemblies need rebuilding
 * after a change.
 */
namespace Host.Net;

/// <summary>Game-wide constants shared with the scripts.</summary>
public static class KConstants
{
    public const int SERVER_FPS = 10;
    public const int SIZE_OF_BYTE = 1;
    /// <summary>
    /// Must equal the int16 count's size: KProtoBuf.WriteString steps back this far to fill in the
    /// length.
    /// </summary>
    public const int SIZE_OF_WORD = 2;
    public const string SKILL_ICON_DEF = "1";
    public const float PULL_BAKC_MAX_DISTANCE = 8f;
    public const float MOVE_IGNORE_DISTANCE = 0.1f;
    public const float MINI_FLOAT = 0.01f;
}
