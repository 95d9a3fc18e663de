using Engine.Maths;

namespace Engine.Animation;

/// <summary>
/// A curve of a clip and the value it drives: an object found by a slash path below the animated
/// object ("" for the object itself), a component of it by type name, and a member by name,
/// with a part for vector and colour members ("LocalPosition.X", "Color.A", "Speed").
/// </summary>
public sealed class CurveBinding
{
    public string Path = string.Empty;
    public string ComponentType = string.Empty;
    public string Member = string.Empty;
    public Curve Curve = new();

    public CurveBinding()
    {
    }

    public CurveBinding(string path, string componentType, string member, Curve curve)
    {
        Path = path;
        ComponentType = componentType;
        Member = member;
        Curve = curve;
    }

    internal bool Targets(string path, string componentType, string member) =>
        Path == path && ComponentType == componentType && string.Equals(Member, member, StringComparison.OrdinalIgnoreCase);
}
