namespace Engine.Lines;

/// <summary>How the picture's U coordinate runs along a line (times the texture scale).</summary>
public enum LineTextureMode
{
    /// <summary>Once over the whole line.</summary>
    Stretch,

    /// <summary>Once per world unit of length.</summary>
    Tile,

    /// <summary>Once over the whole line, each segment getting an equal share whatever its length.</summary>
    DistributePerSegment,

    /// <summary>Once per segment.</summary>
    RepeatPerSegment,
}
