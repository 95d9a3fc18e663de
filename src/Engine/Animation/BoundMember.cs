using System.Numerics;
using Engine.Maths;
using Engine.Scene;

namespace Engine.Animation;

/// <summary>One member of one component with the curves that drive its parts.</summary>
internal sealed class BoundMember
{
    private readonly Component _target;
    private readonly MemberAccessor _accessor;
    private readonly Curve?[] _curves;
    private bool _allParts;

    public BoundMember(Component target, MemberAccessor accessor)
    {
        _target = target;
        _accessor = accessor;
        _curves = new Curve?[accessor.PartCount];
    }

    public void SetCurve(int part, Curve curve)
    {
        _curves[part] = curve;
        _allParts = Array.TrueForAll(_curves, static c => c is not null);
    }

    /// <summary>Writes the curves' values at a time, blended over the current value by the weight.</summary>
    public void Sample(float time, float weight)
    {
        if (_target.IsDestroyed)
        {
            return;
        }

        var blend = weight < 1f;
        // Parts without a curve keep their value, so only then is the member read first.
        var current = _allParts && !blend ? default : _accessor.Get(_target);
        var value = current;
        for (var i = 0; i < _curves.Length; i++)
        {
            if (_curves[i] is { } curve)
            {
                value = VectorParts.With(value, i, curve.Evaluate(time));
            }
        }

        _accessor.Set(_target, blend ? Vector4.Lerp(current, value, weight) : value);
    }
}
