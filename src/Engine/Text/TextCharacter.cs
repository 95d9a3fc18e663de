namespace Engine.Text;

/// <summary>
/// A character of the laid-out text (tags removed): its code point, its index in the source string,
/// its pen position from the rect's origin, advance and line. A caret before it sits at <see cref="X"/>.
/// </summary>
public readonly record struct TextCharacter(int CodePoint, int SourceIndex, float X, float Advance, int Line);
