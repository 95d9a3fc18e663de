namespace Engine.Text;

/// <summary>Vertical metrics of a font at one pixel size: ascent above the baseline, descent below it (negative), line height.</summary>
public readonly record struct FontLineMetrics(float Ascent, float Descent, float LineHeight);
