namespace Engine.Maths;

/// <summary>A rectangle of whole pixels; y counts up from the bottom of the target.</summary>
public readonly record struct RectInt(int X, int Y, int Width, int Height)
{
    public int XMax => X + Width;

    public int YMax => Y + Height;
}
