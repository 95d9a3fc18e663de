using Engine.Scene;
using Engine.UI;

namespace Host.UI;

/// <summary>Makes the canvas that batches a graphic pass the extra vertex streams its shader reads.</summary>
internal static class CanvasChannels
{
    public static void Require(Component graphic, AdditionalCanvasShaderChannels channels)
    {
        var canvas = graphic.GetComponentInParent<Canvas>();
        while (canvas is not null && !canvas.IsSortingCanvas)
        {
            canvas = canvas.ParentCanvas;
        }

        // Setting the channels re-batches the canvas, so only missing ones are set.
        if (canvas is not null && (canvas.AdditionalShaderChannels & channels) != channels)
        {
            canvas.AdditionalShaderChannels |= channels;
        }
    }
}
