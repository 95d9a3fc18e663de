using System.Numerics;
using System.Runtime.InteropServices;
using Engine.Maths;
using Engine.Rendering;

namespace Engine.Particles;

/// <summary>
/// Draws the particle system on its object as one mesh of quads, rebuilt each time a camera draws
/// it (billboards face that camera). The mesh's lists keep their size, so drawing allocates nothing
/// once they have grown to the live count. Without a material it draws with
/// <see cref="DefaultMaterials.Effect"/>.
/// </summary>
public sealed class ParticleSystemRenderer : DrawableRenderer
{
    private static readonly Vector3 Up = new(0f, 1f, 0f);

    public ParticleRenderMode RenderMode;

    public ParticleSortMode SortMode;

    /// <summary>A stretched billboard's length as a multiple of its size.</summary>
    public float LengthScale = 2f;

    /// <summary>Extra stretched length per unit of speed.</summary>
    public float VelocityScale;

    private readonly Mesh _mesh = new() { Name = "Particles" };
    private ParticleSystem? _system;
    private int _indexedQuads;

    /// <summary>The system on the same object.</summary>
    public ParticleSystem? System => IsAlive(_system) ? _system : _system = GetComponent<ParticleSystem>();

    /// <summary>The mesh of the last draw, in the space it was drawn with.</summary>
    public Mesh Mesh => _mesh;

    protected override bool HasContent => System is { ParticleCount: > 0 };

    protected override void Draw(RenderContext context)
    {
        var system = System!;
        var count = system.ParticleCount;
        var local = system.Main.SimulationSpace == ParticleSimulationSpace.Local;
        var model = local ? ParticleSpace.Of(system, Vector3.Zero, hasPrevious: false).ToWorld : Matrix4x4.Identity;
        Axes(context.Camera, system, model, out var right, out var up);
        Build(system, count, right, up);
        context.Device.DrawMesh(_mesh, model, SharedMaterial ?? DefaultMaterials.Effect, 0, 0, count * 6);
    }

    /// <summary>The quad's axes in simulation space: the camera's (or the system's own for <see cref="ParticleRenderMode.Local"/>).</summary>
    private void Axes(Camera? camera, ParticleSystem system, in Matrix4x4 model, out Vector3 right, out Vector3 up)
    {
        if (RenderMode == ParticleRenderMode.Local)
        {
            var rotation = system.Main.SimulationSpace == ParticleSimulationSpace.Local ? Quaternion.Identity : system.Transform.Rotation;
            right = Vector3.Transform(Vector3.UnitX, rotation);
            up = Vector3.Transform(Up, rotation);
            return;
        }

        right = camera?.Transform.Right ?? Vector3.UnitX;
        up = camera?.Transform.Up ?? Up;
        if (!model.IsIdentity && Matrix4x4.Invert(model, out var toSimulation))
        {
            right = Unit(Vector3.TransformNormal(right, toSimulation), Vector3.UnitX);
            up = Unit(Vector3.TransformNormal(up, toSimulation), Up);
        }
    }

    private void Build(ParticleSystem system, int count, Vector3 right, Vector3 up)
    {
        var mesh = _mesh;
        if (_indexedQuads < count)
        {
            // Sized for the whole pool at once, so a live count that climbs later allocates nothing.
            // Every quad has the same six indices over its own four vertices.
            var quads = Math.Max(count, system.Capacity);
            mesh.Positions.EnsureCapacity(quads * 4);
            mesh.Colors.EnsureCapacity(quads * 4);
            mesh.Uv0.EnsureCapacity(quads * 4);
            var indices = mesh.Indices;
            indices.EnsureCapacity(quads * 6);
            for (var q = _indexedQuads; q < quads; q++)
            {
                var v = q * 4;
                indices.Add(v);
                indices.Add(v + 1);
                indices.Add(v + 2);
                indices.Add(v + 2);
                indices.Add(v + 3);
                indices.Add(v);
            }

            _indexedQuads = quads;
        }

        CollectionsMarshal.SetCount(mesh.Positions, count * 4);
        CollectionsMarshal.SetCount(mesh.Colors, count * 4);
        CollectionsMarshal.SetCount(mesh.Uv0, count * 4);

        var positions = CollectionsMarshal.AsSpan(mesh.Positions);
        var colors = CollectionsMarshal.AsSpan(mesh.Colors);
        var uvs = CollectionsMarshal.AsSpan(mesh.Uv0);
        var particles = system.Particles;
        var sheet = system.TextureSheetAnimation;
        var tilesX = sheet.Enabled ? Math.Max(1, sheet.TilesX) : 1;
        var tilesY = sheet.Enabled ? Math.Max(1, sheet.TilesY) : 1;
        var stretched = RenderMode == ParticleRenderMode.StretchedBillboard;
        for (var i = 0; i < count; i++)
        {
            ref readonly var p = ref particles[SortMode == ParticleSortMode.OldestInFront ? count - 1 - i : i];
            var half = p.Size * 0.5f;
            Vector3 across, along, centre;
            if (stretched && Stretch(p, right, up, out var axis, out var side))
            {
                var length = (p.Size * LengthScale) + (p.TotalVelocity.Length() * VelocityScale);
                across = side * half;
                along = axis * (length * 0.5f);
                centre = p.Position - along;
            }
            else
            {
                var (sin, cos) = MathF.SinCos(p.Rotation * Rotation.Deg2Rad);
                across = ((right * cos) + (up * sin)) * half;
                along = ((up * cos) - (right * sin)) * half;
                centre = p.Position;
            }

            var v = i * 4;
            positions[v] = centre - across - along;
            positions[v + 1] = centre - across + along;
            positions[v + 2] = centre + across + along;
            positions[v + 3] = centre + across - along;
            var color = (Color32)p.Color;
            colors[v] = color;
            colors[v + 1] = color;
            colors[v + 2] = color;
            colors[v + 3] = color;
            var column = p.Frame % tilesX;
            var row = p.Frame / tilesX % tilesY;
            var u0 = (float)column / tilesX;
            var u1 = (column + 1f) / tilesX;
            var v1 = 1f - ((float)row / tilesY);
            var v0 = 1f - ((row + 1f) / tilesY);
            uvs[v] = new Vector4(u0, v0, 0f, 0f);
            uvs[v + 1] = new Vector4(u0, v1, 0f, 0f);
            uvs[v + 2] = new Vector4(u1, v1, 0f, 0f);
            uvs[v + 3] = new Vector4(u1, v0, 0f, 0f);
        }

        mesh.MarkChanged();
    }

    /// <summary>The particle's motion as seen along the view, and the direction across it; false when it does not move across the view.</summary>
    private static bool Stretch(in Particle p, Vector3 right, Vector3 up, out Vector3 axis, out Vector3 side)
    {
        var velocity = p.TotalVelocity;
        var x = Vector3.Dot(velocity, right);
        var y = Vector3.Dot(velocity, up);
        var length = MathF.Sqrt((x * x) + (y * y));
        if (length < 1e-6f)
        {
            axis = side = default;
            return false;
        }

        x /= length;
        y /= length;
        axis = (right * x) + (up * y);
        side = (up * x) - (right * y);
        return true;
    }

    private static Vector3 Unit(Vector3 v, Vector3 fallback) => v.LengthSquared() > 1e-12f ? Vector3.Normalize(v) : fallback;
}
