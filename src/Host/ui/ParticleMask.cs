using System.Globalization;
using System.Numerics;
using Engine.Rendering;
using Engine.Scene;
using Engine.Services;
using Engine.UI;

namespace Host.UI;

/// <summary>
/// Clips the effects that share the material of the image on its object to a UI rect: in the frame
/// it starts, once layout has placed the rect, it writes the rect's world corners into the
/// material's clip rectangle
/// (<see cref="ShaderNames.ClipMinX"/> ... <see cref="ShaderNames.ClipMaxY"/>, which
/// <see cref="ShaderNames.Particle"/> reads) and logs them.
/// </summary>
public sealed class ParticleMask : Component
{
    public RectTransform? Mask;

    protected override void OnStart() => Engine.Runtime.Current.Loop.CallAtEndOfFrame(ClipToMask);

    private void ClipToMask()
    {
        if (!IsAlive(this))
        {
            return;
        }

        if (Mask is null)
        {
            Log.Warning($"ParticleMask on '{Name}' has no mask rect.");
            return;
        }

        Span<Vector3> corners = stackalloc Vector3[4];
        Mask.GetWorldCorners(corners);
        var min = Vector3.Min(Vector3.Min(corners[0], corners[1]), Vector3.Min(corners[2], corners[3]));
        var max = Vector3.Max(Vector3.Max(corners[0], corners[1]), Vector3.Max(corners[2], corners[3]));
        if (GetComponent<Image>()?.Material is not { } material)
        {
            // The default UI material is shared by every graphic: clipping it would clip them all.
            Log.Warning($"ParticleMask on '{Name}' needs an image with a material of its own; nothing is clipped.");
            return;
        }

        material.SetFloat(ShaderNames.ClipMinX, min.X);
        material.SetFloat(ShaderNames.ClipMinY, min.Y);
        material.SetFloat(ShaderNames.ClipMaxX, max.X);
        material.SetFloat(ShaderNames.ClipMaxY, max.Y);
        Log.Debug(string.Create(CultureInfo.InvariantCulture, $"{material} {min.X} {min.Y} {max.X} {max.Y}"));
    }
}
