namespace Engine.Rendering;

/// <summary>GLSL source of one shader: a vertex and fragment program per pass.</summary>
public sealed record ShaderSource(string Name, IReadOnlyList<ShaderPass> Passes);

/// <summary>
/// One pass of a shader. Either program may be null to use the device's default one. With
/// <see cref="DepthTest"/> the pass tests and writes depth (solid 3D meshes); passes without it
/// draw in order and leave depth alone.
/// </summary>
public sealed record ShaderPass(string? Vertex, string? Fragment, BlendMode Blend = BlendMode.Alpha, bool DepthTest = false);
