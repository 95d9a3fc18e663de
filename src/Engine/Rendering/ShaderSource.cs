namespace Engine.Rendering;

/// <summary>GLSL source of one shader: a vertex and fragment program per pass.</summary>
public sealed record ShaderSource(string Name, IReadOnlyList<ShaderPass> Passes);

/// <summary>One pass of a shader. Either program may be null to use the device's default one.</summary>
public sealed record ShaderPass(string? Vertex, string? Fragment, BlendMode Blend = BlendMode.Alpha);
