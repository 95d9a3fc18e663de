namespace Engine.UI;

public enum ImageType
{
    /// <summary>The sprite stretched over the rect.</summary>
    Simple,

    /// <summary>Nine parts: corners keep their size, edges and centre stretch.</summary>
    Sliced,

    /// <summary>The sprite repeated at its natural size; with borders, corners stay, edges and centre repeat.</summary>
    Tiled,

    /// <summary>A part of the sprite shown by a fill method and amount.</summary>
    Filled,
}
