namespace Engine.Text;

public enum VerticalWrapMode
{
    /// <summary>Lines that do not fit the height are left out.</summary>
    Truncate,

    /// <summary>Lines run on past the height.</summary>
    Overflow,
}
