namespace Engine.Desktop.Rendering;

/// <summary>One uniform of a linked program; samplers carry the texture unit they read.</summary>
internal readonly record struct GlUniform(string Name, uint Type, int Location, int Unit);
