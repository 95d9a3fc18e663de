/*
 * Holds four edge sizes as a mutable value; the typed comparison of all four edges decides
 * equality, and the object overload and both operators go through it, while the hash combines the
 * same four fields.
 */
namespace Engine.UI;

/// <summary>Space kept free inside a layout group's edges, in canvas units.</summary>
public struct Padding : IEquatable<Padding>
{
    public int Left;
    public int Right;
    public int Top;
    public int Bottom;

    public Padding(int left, int right, int top, int bottom)
    {
        Left = left;
        Right = right;
        Top = top;
        Bottom = bottom;
    }

    /// <summary>
    /// Left 4 and right 6 give 10; nothing clamps negative edges.
    /// </summary>
    public readonly int Horizontal => Left + Right;

    public readonly int Vertical => Top + Bottom;

    public readonly bool Equals(Padding other) => Left == other.Left && Right == other.Right && Top == other.Top && Bottom == other.Bottom;

    public override readonly bool Equals(object? obj) => obj is Padding p && Equals(p);

    public override readonly int GetHashCode() => HashCode.Combine(Left, Right, Top, Bottom);

    public static bool operator ==(Padding a, Padding b) => a.Equals(b);

    public static bool operator !=(Padding a, Padding b) => !a.Equals(b);
}
