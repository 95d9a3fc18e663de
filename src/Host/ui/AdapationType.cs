namespace Host.UI;

/// <summary>How a virtualised list fits its cells to the screen.</summary>
public enum AdapationType
{
    /// <summary>Cells keep their designed size.</summary>
    Default = 0,

    /// <summary>As many cells across the scroll direction as the viewport holds, stretched to fill it.</summary>
    ModifyColumns = 1,

    /// <summary>Cells grow on screens wider than the canvas's reference aspect.</summary>
    Scale = 2,
}
