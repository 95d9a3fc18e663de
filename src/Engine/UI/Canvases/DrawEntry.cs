using Engine.Maths;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// One graphic as a canvas draws it in a frame. Two frames with equal entry lists draw the same,
/// so the canvas keeps its batches.
/// </summary>
internal readonly record struct DrawEntry(
    Graphic Graphic,
    int GraphicVersion,
    int TransformVersion,
    Color Tint,
    float Alpha,
    int Clip,
    StencilState Stencil,
    Material Material,
    Texture Texture);
