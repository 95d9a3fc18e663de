namespace Host.UI;

/// <summary>
/// The stack of open backdrops, a doubly linked list through <see cref="BlurRawImage.lastItem"/>
/// (toward the top) and <see cref="BlurRawImage.nextItem"/> (toward the bottom). A new top
/// adjusts the backdrop right under it so veils never add up and a snapshot never shows the
/// blurred backdrop below it a second time.
/// </summary>
public static class BlurRawImageManager
{
    public static BlurRawImage? theTopItem;

    public static void AddBlur(BlurRawImage item)
    {
        // A top gone without closing (its runtime ended) leaves an empty stack, not a dead link.
        if (!Engine.Scene.EngineObject.IsAlive(theTopItem))
        {
            theTopItem = null;
        }

        if (theTopItem is { } top)
        {
            item.nextItem = top;
            top.lastItem = item;
        }

        theTopItem = item;
        if (item.nextItem is not { } below)
        {
            return;
        }

        switch (item.useType, below.useType)
        {
            case (BlurTypeEnum.UseBlack, BlurTypeEnum.UseBlack):
                below.SetAlpha(0f);
                break;
            case (BlurTypeEnum.UseBlur, BlurTypeEnum.UseBlack):
                below.SetColor(below.colorBlack2);
                break;
            case (BlurTypeEnum.UseBlur, BlurTypeEnum.UseBlur or BlurTypeEnum.None):
                below.SetAlpha(0f);
                break;
        }
    }

    /// <summary>Unlinks the item; only a new top gets its own tint back, deeper entries keep theirs.</summary>
    public static void DelBlur(BlurRawImage item)
    {
        if (item.lastItem is null)
        {
            // An item that is not on the stack must not take the stack with it.
            if (theTopItem != item)
            {
                return;
            }

            theTopItem = item.nextItem;
            if (theTopItem is { } top)
            {
                top.ResetAlpha();
                top.lastItem = null;
            }
        }
        else if (item.nextItem is null)
        {
            item.lastItem.nextItem = null;
        }
        else
        {
            item.lastItem.nextItem = item.nextItem;
            item.nextItem.lastItem = item.lastItem;
        }
    }
}
