namespace Host.UI;

/// <summary>An emoji's cell in the emoji atlas: its lower-left corner and side, in texture coordinates.</summary>
public struct EmojiInfo
{
    public float x;
    public float y;
    public float size;
}
