namespace Host.UI;

/// <summary>The backdrop a panel shows behind itself.</summary>
public enum BlurTypeEnum
{
    /// <summary>The veil colour, outside the backdrop stack.</summary>
    None = 0,

    /// <summary>A blurred, greyed snapshot of the screen as the panel opened.</summary>
    UseBlur = 1,

    /// <summary>A dark veil.</summary>
    UseBlack = 2,
}
