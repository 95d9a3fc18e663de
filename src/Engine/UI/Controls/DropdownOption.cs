using Engine.Rendering;

namespace Engine.UI;

/// <summary>One choice of a dropdown: its text and an optional picture.</summary>
[Serializable]
public sealed class DropdownOption
{
    public string Text = string.Empty;

    public Sprite? Image;

    public DropdownOption()
    {
    }

    public DropdownOption(string text, Sprite? image = null)
    {
        Text = text;
        Image = image;
    }
}
