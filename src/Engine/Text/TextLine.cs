namespace Engine.Text;

/// <summary>A laid-out line: its first character, character count, top edge and height, from the rect's origin.</summary>
public readonly record struct TextLine(int StartCharacter, int CharacterCount, float Top, float Height, float Width);
