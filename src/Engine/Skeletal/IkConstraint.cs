using System.Numerics;

namespace Engine.Skeletal;

/// <summary>
/// An IK constraint of a posed skeleton. It turns its bones after their world transforms are known:
/// one bone to point its x axis at the target; or a parent and child so that the child's tip (its
/// length along its x axis) reaches the target, by the law of cosines, the joint on the side of
/// <see cref="BendDirection"/>. A target out of reach gets the arm stretched towards it.
/// </summary>
public sealed class IkConstraint
{
    private readonly Bone[] _bones;
    private readonly Bone[] _updated;

    internal IkConstraint(IkConstraintData data, Skeleton skeleton)
    {
        Data = data;
        _bones = [.. data.Bones.Select(b => skeleton.Bones[b.Index])];
        Target = skeleton.Bones[data.Target.Index];

        // The constrained bones and everything below them, in skeleton order, to recompute after a turn.
        var top = _bones[0];
        _updated = [.. skeleton.Bones.Where(b => IsSelfOrBelow(b, top))];
        SetToSetupPose();
    }

    public IkConstraintData Data { get; }

    public IReadOnlyList<Bone> Bones => _bones;

    public Bone Target { get; set; }

    public float Mix { get; set; }

    public int BendDirection { get; set; }

    public void SetToSetupPose()
    {
        Mix = Data.Mix;
        BendDirection = Data.BendDirection;
    }

    internal void Apply()
    {
        if (Mix <= 0f)
        {
            return;
        }

        var target = Target.WorldPosition;
        if (_bones.Length == 1)
        {
            Aim(_bones[0], Vector2.Zero, target, Mix);
            UpdateBelow(_bones[0]);
            return;
        }

        var parent = _bones[0];
        var child = _bones[1];
        var origin = parent.WorldPosition;
        var joint = child.WorldPosition;
        var upper = Vector2.Distance(origin, joint);
        var lower = child.Data.Length * child.WorldScaleX;
        var toTarget = target - origin;
        var distance = toTarget.Length();
        if (upper <= 0f || distance <= 0f)
        {
            Aim(child, Vector2.Zero, target, Mix);
            UpdateBelow(child);
            return;
        }

        // The angle at the parent between the target line and the upper segment.
        var cos = (upper * upper + distance * distance - lower * lower) / (2f * upper * distance);
        var bend = MathF.Acos(Math.Clamp(cos, -1f, 1f)) * BendDirection;
        var towards = MathF.Atan2(toTarget.Y, toTarget.X) + bend;
        var (sin, c) = MathF.SinCos(towards);
        var jointGoal = origin + new Vector2(c, sin) * upper;

        // Aim the parent so that the child's origin lies on the line to the joint's goal.
        Aim(parent, new Vector2(child.X, child.Y), jointGoal, Mix);
        UpdateBelow(parent);
        Aim(child, Vector2.Zero, target, Mix);
        UpdateBelow(child);
    }

    /// <summary>
    /// Turns a bone so that a point of its own space fixed to it (its origin's x axis when zero, else
    /// a child's origin) lies on the line from the bone's origin to the goal. Worked in the space the
    /// rotation acts in, the turn is exact under any parent transform, since linear maps keep lines.
    /// </summary>
    private static void Aim(Bone bone, Vector2 childOrigin, Vector2 goal, float mix)
    {
        var (pa, pb, pc, pd) = bone.ParentAxes();
        var det = pa * pd - pb * pc;
        if (det == 0f)
        {
            return;
        }

        // The goal relative to the bone's origin, in the space its rotation turns in.
        var d = goal - bone.OriginInParent();
        var local = new Vector2((pd * d.X - pb * d.Y) / det, (pa * d.Y - pc * d.X) / det);
        if (local == Vector2.Zero)
        {
            return;
        }

        // The fixed point's direction at rotation 0: along the sheared x axis, or where the child sits.
        var (la, lb, lc, ld) = bone.LocalAxes(0f);
        var pointer = childOrigin == Vector2.Zero
            ? new Vector2(la, lc)
            : new Vector2(la * childOrigin.X + lb * childOrigin.Y, lc * childOrigin.X + ld * childOrigin.Y);
        var wanted = (MathF.Atan2(local.Y, local.X) - MathF.Atan2(pointer.Y, pointer.X)) * Maths.Rotation.Rad2Deg;
        var current = bone.AppliedRotation;
        var turn = wanted - current;
        turn -= 360f * MathF.Round(turn / 360f);
        bone.AppliedRotation = current + turn * mix;
    }

    private void UpdateBelow(Bone bone)
    {
        foreach (var b in _updated)
        {
            if (IsSelfOrBelow(b, bone))
            {
                b.UpdateWorldTransform();
            }
        }
    }

    private static bool IsSelfOrBelow(Bone bone, Bone top)
    {
        for (var b = bone; b is not null; b = b.Parent)
        {
            if (b == top)
            {
                return true;
            }
        }

        return false;
    }
}
