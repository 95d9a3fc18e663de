namespace Engine.UI;

public enum LineType
{
    /// <summary>Return submits.</summary>
    SingleLine,

    /// <summary>Lines wrap; Return submits.</summary>
    MultiLineSubmit,

    /// <summary>Return starts a new line.</summary>
    MultiLineNewline,
}
