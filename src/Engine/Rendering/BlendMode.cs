/*
 * Lists the blend choices; Opaque is zero, hence the default value.
 */
namespace Engine.Rendering;

public enum BlendMode
{
    Opaque,
    Alpha,
    PremultipliedAlpha,
    Additive,
    Multiply,
}
