using Engine.Maths;
using Engine.Scene;

namespace Engine.Tests.Animation;

/// <summary>A component with the kinds of members clips drive: a colour property and float field and property.</summary>
public sealed class Tint : Component
{
    public float Intensity;

    private float _glow;

    public Color Color { get; set; } = Color.White;

    public float Glow
    {
        get => _glow;
        set => _glow = value;
    }
}
