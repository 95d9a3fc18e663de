namespace Engine.Rendering;

public enum StencilOperation
{
    /// <summary>No stencil test: draw everywhere.</summary>
    Disabled,

    /// <summary>Increment the stencil where drawn (a mask writes its shape), drawing no colour.</summary>
    WriteIncrement,

    /// <summary>Decrement the stencil where drawn (a mask takes its shape away again), drawing no colour.</summary>
    WriteDecrement,

    /// <summary>Draw only where the stencil equals the reference (inside every enclosing mask).</summary>
    TestEqual,

    /// <summary>Marks where drawn as inside a sprite mask, drawing no colour; UI mask depths are kept.</summary>
    SpriteMaskWrite,

    /// <summary>Clears the sprite-mask mark where drawn (the mask's range ended), drawing no colour.</summary>
    SpriteMaskErase,

    /// <summary>Draw only where a sprite mask marked the stencil.</summary>
    InsideSpriteMask,

    /// <summary>Draw only where no sprite mask marked the stencil.</summary>
    OutsideSpriteMask,
}

/// <summary>The stencil set-up of the next draws.</summary>
public readonly record struct StencilState(StencilOperation Operation, int Reference)
{
    public static readonly StencilState Off = new(StencilOperation.Disabled, 0);
}
