using Engine.Scene;

namespace Host.Resources;

/// <summary>A marker component the scenes carry; it holds nothing.</summary>
public sealed class SpriteResource : Component
{
}
