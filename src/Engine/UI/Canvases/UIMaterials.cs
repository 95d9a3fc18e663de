using Engine.Maths;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>The default UI material and the plain white texture of graphics without one.</summary>
public static class UIMaterials
{
    /// <summary>The shader every UI graphic draws with unless it sets its own material.</summary>
    public const string DefaultShaderName = "UI/Default";

    private static Material? _default;
    private static Texture2D? _white;

    public static Material Default => _default ??= new Material(DefaultShaderName) { Name = "UI Default" };

    public static Texture2D WhiteTexture
    {
        get
        {
            if (_white is null)
            {
                var white = new Texture2D(4, 4) { Name = "UI White" };
                white.Fill(new Color32(255, 255, 255, 255));
                white.Apply();
                _white = white;
            }

            return _white;
        }
    }
}
