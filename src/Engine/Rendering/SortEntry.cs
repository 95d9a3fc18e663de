namespace Engine.Rendering;

/// <summary>
/// One thing drawn in order by a camera or among the overlays: a drawable, an overlay, a sorting
/// group (its members follow in their own order), or the start or end of a sprite mask's range.
/// </summary>
internal readonly record struct SortEntry(IDrawable? Drawable, IOverlayDrawable? Overlay, SortingGroup? Group, SpriteMask? Mask, int Layer, int Order, int Phase, float Depth, int Index)
{
    /// <summary>Drawables come first at their layer and order; a mask's start and end follow them.</summary>
    public const int DrawablePhase = 0;

    public const int MaskStartPhase = 1;

    public const int MaskEndPhase = 2;

    public bool IsMaskEnd => Phase == MaskEndPhase;

    public static int Compare(SortEntry a, SortEntry b)
    {
        var c = a.Layer.CompareTo(b.Layer);
        if (c != 0)
        {
            return c;
        }

        c = a.Order.CompareTo(b.Order);
        if (c != 0)
        {
            return c;
        }

        c = a.Phase.CompareTo(b.Phase);
        if (c != 0)
        {
            return c;
        }

        // Far first, then in the order they were listed.
        c = b.Depth.CompareTo(a.Depth);
        return c != 0 ? c : a.Index.CompareTo(b.Index);
    }
}
