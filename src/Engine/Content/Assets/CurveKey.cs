namespace Engine.Content.Assets;

/// <summary>One key of a curve: a time, a value and the slopes arriving at and leaving it.</summary>
public readonly record struct CurveKey(float Time, float Value, float InTangent = 0f, float OutTangent = 0f);
