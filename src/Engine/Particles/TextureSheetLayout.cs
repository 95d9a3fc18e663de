namespace Engine.Particles;

public enum TextureSheetLayout
{
    /// <summary>Frames run through every tile, left to right and top to bottom.</summary>
    WholeSheet,

    /// <summary>Frames run along one row.</summary>
    SingleRow,
}
