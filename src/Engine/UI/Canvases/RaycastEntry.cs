namespace Engine.UI;

/// <summary>A graphic a pointer can hit, with the clip (index into the canvas's clip rects, or -1) that limits it.</summary>
internal readonly record struct RaycastEntry(Graphic Graphic, int Clip);
