namespace Engine.Text;

public enum HorizontalWrapMode
{
    /// <summary>Lines break at spaces (and between CJK characters) to stay inside the width.</summary>
    Wrap,

    /// <summary>Lines run on past the width; only line breaks in the text end them.</summary>
    Overflow,
}
