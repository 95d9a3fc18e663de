using Engine.Rendering;
using Engine.Scene;

namespace Host.Resources;

/// <summary>Holds the grey and saturation materials set in the scene; the utility proxy's presets use them.</summary>
public sealed class MaterialManager : Component
{
    public static MaterialManager? instance;

    public Material? GrayMaterial;
    public Material? GrayHalfMaterial;
    public Material? GrayHalf70DiaMat;
    public Material? Sua30AndDia70Mat;
    public Material? GrayS70B35;
    public Material[] MaterialList = [];

    public static MaterialManager? GetInstance() => instance;

    protected override void OnEnable() => instance ??= this;
}
