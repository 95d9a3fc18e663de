using Engine.Maths;

namespace Engine.Text;

/// <summary>A character after rich-text parsing, with the style its tags gave it.</summary>
internal readonly record struct StyledCharacter(int CodePoint, int SourceIndex, bool HasColor, Color32 Color, int Size, FontStyle Style);
