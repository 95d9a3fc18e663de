namespace Host.UI;

/// <summary>Which edge of a line letter spacing keeps in place.</summary>
public enum SpacingAligmentType
{
    Right = 0,
    Left = 1,
    Center = 2,
}
