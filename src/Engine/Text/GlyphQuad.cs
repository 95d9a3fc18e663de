using System.Numerics;
using Engine.Maths;

namespace Engine.Text;

/// <summary>One visible character: corners from the top-left clockwise, atlas UVs (min bottom-left, max top-right), colour, and the index of its character.</summary>
public readonly record struct GlyphQuad(
    Vector2 TopLeft,
    Vector2 TopRight,
    Vector2 BottomRight,
    Vector2 BottomLeft,
    Vector2 UvMin,
    Vector2 UvMax,
    Color32 Color,
    int CharacterIndex);
