/*
 * Stores a local position, rotation and scale and derives world values by walking up the parents.
 * Setters for world values convert into the parent's space and end in the local setters, which
 * call MarkChanged. That marks the world matrix dirty here and below, and LocalToWorld rebuilds it
 * on the next read. SetParent, SetSiblingIndex, TakeOver and DetachFromParentForDestroy edit the
 * tree; a transform without a parent is ordered by its scene's root list instead.
 */
using System.Numerics;
using Engine.Maths;

namespace Engine.Scene;

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent, and the object's place
/// among its siblings. World values are cached and recomputed only after something above changed.
/// </summary>
public class Transform : Component
{
    /// <summary>
    /// In sibling order. A transform in this list has this one as its _parent, so code that changes
    /// one side must change the other.
    /// </summary>
    private readonly List<Transform> _children = [];
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    // The Euler angles last set, so that reading them back gives the same triple, not another one
    // of the same rotation: code that changes one axis (animation, tweens) keeps the other two.
    private Vector3? _localEulerHint;
    private Vector3 _localScale = Vector3.One;
    private Transform? _parent;
    private Matrix4x4 _localToWorld = Matrix4x4.Identity;
    private bool _worldDirty = true;
    /// <summary>
    /// Rises with each MarkChanged call that reaches this transform. Calls can stop at a dirty
    /// parent, so compare for difference and don't read it as a count of changes.
    /// </summary>
    private int _version;

    protected override bool HasEnabledState => false;

    public Transform? Parent
    {
        get => _parent;
        set => SetParent(value, worldPositionStays: true);
    }

    public Transform Root
    {
        get
        {
            var t = this;
            while (t._parent is not null)
            {
                t = t._parent;
            }

            return t;
        }
    }

    /// <summary>
    /// The live list, not a copy: reparenting or reordering a child inside a foreach over it makes
    /// the enumerator throw.
    /// </summary>
    public IReadOnlyList<Transform> Children => _children;

    public int ChildCount => _children.Count;

    /// <summary>Grows whenever this transform or one above it changes; readers compare it with the value they saw.</summary>
    public int Version
    {
        get
        {
            // Reading the matrix clears the dirty flag here and in the parents, so the next change
            // above travels down again and raises the version. Without it, that change would stop
            // at a parent still dirty and go unseen.
            _ = LocalToWorld;
            return _version;
        }
    }

    /// <summary>Set whenever this transform or one above it changes; the reader clears it.</summary>
    public bool HasChanged { get; set; }

    public virtual Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            _localPosition = value;
            MarkChanged();
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            _localRotation = Quaternion.Normalize(value);
            // The remembered angles described the previous rotation.
            _localEulerHint = null;
            MarkChanged();
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            _localScale = value;
            MarkChanged();
        }
    }

    public Vector3 LocalEulerAngles
    {
        get => _localEulerHint ?? Maths.Rotation.ToEuler(_localRotation);
        set
        {
            LocalRotation = Maths.Rotation.Euler(value);
            // Must follow the assignment above, whose setter clears the hint.
            _localEulerHint = Maths.Rotation.NormalizeAngles(value);
        }
    }

    public Vector3 Position
    {
        get => LocalToWorld.Translation;
        // World to parent space: under an unrotated parent at (10,0,0) with scale 2, setting
        // (14,0,0) stores (2,0,0).
        set => LocalPosition = _parent is null ? value : Vector3.Transform(value, _parent.WorldToLocal);
    }

    public Quaternion Rotation
    {
        // Quaternion products apply the right factor first, so the local rotation comes before the
        // parent's, the reverse of the matrix order in LocalMatrix. Not cached: a read walks up to
        // the root.
        get => _parent is null ? _localRotation : _parent.Rotation * _localRotation;
        set => LocalRotation = _parent is null ? value : Quaternion.Inverse(_parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => Maths.Rotation.ToEuler(Rotation);
        set => Rotation = Maths.Rotation.Euler(value);
    }

    /// <summary>The world scale, ignoring skew from rotated, non-uniformly scaled parents.</summary>
    public Vector3 LossyScale => _parent is null ? _localScale : _parent.LossyScale * _localScale;

    /// <summary>
    /// Vectors are rows, so the left factor applies first: scale, then rotation, then translation.
    /// The position is read through the virtual property, so an override takes part in the matrix.
    /// </summary>
    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(LocalPosition);

    public Matrix4x4 LocalToWorld
    {
        get
        {
            if (_worldDirty)
            {
                // Recurses upwards until it meets a clean parent, which leaves the parents clean
                // before this one is.
                _localToWorld = _parent is null ? LocalMatrix : LocalMatrix * _parent.LocalToWorld;
                _worldDirty = false;
            }

            return _localToWorld;
        }
    }

    /// <summary>
    /// Inverted anew on each read. A matrix without an inverse, such as one with a zero scale,
    /// yields the identity, and points then pass through unchanged.
    /// </summary>
    public Matrix4x4 WorldToLocal => Matrix4x4.Invert(LocalToWorld, out var inverse) ? inverse : Matrix4x4.Identity;

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 Up => Vector3.Transform(new Vector3(0, 1, 0), Rotation);

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    public Vector3 TransformPoint(Vector3 point) => Vector3.Transform(point, LocalToWorld);

    public Vector3 InverseTransformPoint(Vector3 point) => Vector3.Transform(point, WorldToLocal);

    /// <summary>
    /// Rotation only, so the length is kept; TransformVector also applies scale, and TransformPoint
    /// scale and translation.
    /// </summary>
    public Vector3 TransformDirection(Vector3 direction) => Vector3.Transform(direction, Rotation);

    public Vector3 InverseTransformDirection(Vector3 direction) => Vector3.Transform(direction, Quaternion.Inverse(Rotation));

    public Vector3 TransformVector(Vector3 vector) => Vector3.TransformNormal(vector, LocalToWorld);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    /// <summary>
    /// A local delta is turned by the rotation but not scaled, so its length is in world units.
    /// After a quarter turn about Y, (0,0,1) moves the object along X.
    /// </summary>
    public void Translate(Vector3 delta, bool inWorldSpace = false) =>
        Position += inWorldSpace ? delta : TransformDirection(delta);

    public void Rotate(Vector3 eulerDegrees, bool inWorldSpace = false)
    {
        var q = Maths.Rotation.Euler(eulerDegrees);
        if (inWorldSpace)
        {
            // On the left, the turn applies last and so about the world axes; on the right, as
            // below, it applies first, about the object's own axes.
            Rotation = q * Rotation;
        }
        else
        {
            LocalRotation = _localRotation * q;
        }
    }

    public Transform GetChild(int index) => _children[index];

    /// <summary>Finds a descendant by a child name or a slash-separated path of child names.</summary>
    public Transform? Find(string path)
    {
        var current = this;
        foreach (var part in path.Split('/'))
        {
            // Empty parts are skipped: "a//b" equals "a/b", and an empty path returns this
            // transform.
            if (part.Length == 0)
            {
                continue;
            }

            Transform? next = null;
            foreach (var child in current._children)
            {
                // The first sibling with the name is taken for good; a later one of the same name
                // isn't tried if the rest of the path fails.
                if (child.SceneObject.Name == part)
                {
                    next = child;
                    break;
                }
            }

            if (next is null)
            {
                return null;
            }

            current = next;
        }

        return current;
    }

    /// <summary>
    /// Starts at this transform itself, so it is true for itself too; SetParent relies on that to
    /// refuse a transform as its own parent.
    /// </summary>
    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t._parent)
        {
            if (t == other)
            {
                return true;
            }
        }

        return false;
    }

    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == _parent)
        {
            return;
        }

        if (parent is not null && parent.IsChildOf(this))
        {
            throw new InvalidOperationException($"Cannot parent '{Name}' under its own descendant '{parent.Name}'.");
        }

        // Read before the links change, since afterwards these would be computed through the new
        // parent.
        var position = Position;
        var rotation = Rotation;
        var scale = LossyScale;

        if (_parent is not null)
        {
            _parent._children.Remove(this);
            _parent.OnChildrenChanged();
        }
        else
        {
            // Must run before SetSceneRecursive, which overwrites the scene whose root list still
            // holds this object.
            SceneObject.Scene.RemoveRoot(SceneObject);
        }

        _parent = parent;
        if (parent is not null)
        {
            parent._children.Add(this);
            SetSceneRecursive(parent.SceneObject.Scene);
            parent.OnChildrenChanged();
        }
        else
        {
            SceneObject.Scene.AddRoot(SceneObject);
        }

        MarkChanged();
        // Otherwise the local values stay and the object moves with its new parent.
        if (worldPositionStays)
        {
            Rotation = rotation;
            var parentScale = parent?.LossyScale ?? Vector3.One;
            LocalScale = new Vector3(Divide(scale.X, parentScale.X), Divide(scale.Y, parentScale.Y), Divide(scale.Z, parentScale.Z));
            Position = position;
        }

        OnParentChanged();
        SceneObject.RefreshActiveInHierarchy();
        Runtime.Current.Scenes.NoteStructureChange();
    }

    public int GetSiblingIndex() => _parent is null ? SceneObject.Scene.RootIndexOf(SceneObject) : _parent._children.IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        if (_parent is null)
        {
            SceneObject.Scene.MoveRoot(SceneObject, index);
        }
        else
        {
            var list = _parent._children;
            list.Remove(this);
            // The index counts positions after the removal: in A, B, C, moving A to 2 gives B, C,
            // A. Clamping lets int.MaxValue mean last.
            list.Insert(Math.Clamp(index, 0, list.Count), this);
            _parent.OnChildrenChanged();
        }

        Runtime.Current.Scenes.NoteStructureChange();
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    internal void DetachFromParentForDestroy()
    {
        if (_parent is not null)
        {
            _parent._children.Remove(this);
            _parent.OnChildrenChanged();
            _parent = null;
        }
        else
        {
            SceneObject.Scene.RemoveRoot(SceneObject);
        }

        Runtime.Current.Scenes.NoteStructureChange();
    }

    /// <summary>Copies the hierarchy and local state of another transform, which this one replaces.</summary>
    internal virtual void TakeOver(Transform old)
    {
        // Fields are copied directly because the rotation setter would drop the Euler hint.
        _localPosition = old._localPosition;
        _localRotation = old._localRotation;
        _localEulerHint = old._localEulerHint;
        _localScale = old._localScale;
        _parent = old._parent;
        _children.AddRange(old._children);
        foreach (var child in _children)
        {
            child._parent = this;
        }

        if (_parent is not null)
        {
            // Takes the old transform's slot, which keeps the sibling order.
            _parent._children[_parent._children.IndexOf(old)] = this;
        }

        old._children.Clear();
        old._parent = null;
        MarkChanged();
    }

    /// <summary>Copies local position, rotation and scale from an original during instantiate.</summary>
    internal virtual void CopyLocalState(Transform original)
    {
        _localPosition = original._localPosition;
        _localRotation = original._localRotation;
        _localEulerHint = original._localEulerHint;
        _localScale = original._localScale;
        MarkChanged();
    }

    /// <summary>Records that this transform changed; everything below it changes with it.</summary>
    protected void MarkChanged()
    {
        _version++;
        HasChanged = true;
        // World matrices are rebuilt from the top down, so below a dirty transform the rest is
        // expected to be dirty already and the walk can stop. The version and flag above are set
        // first, so a repeated change here still shows.
        if (_worldDirty)
        {
            return;
        }

        _worldDirty = true;
        foreach (var child in _children)
        {
            child.MarkChanged();
        }
    }

    /// <summary>Called after the parent changed.</summary>
    protected virtual void OnParentChanged()
    {
    }

    /// <summary>Called after a child was added, removed or moved among its siblings.</summary>
    protected virtual void OnChildrenChanged()
    {
    }

    /// <summary>
    /// Each object stores its own scene, so the whole subtree has to be visited.
    /// </summary>
    private void SetSceneRecursive(Scene scene)
    {
        SceneObject.Scene = scene;
        foreach (var child in _children)
        {
            child.SetSceneRecursive(scene);
        }
    }

    /// <summary>
    /// World scale 6 under parent scale 2 gives 3. A zero parent scale can't be undone, so the
    /// world value is kept instead of infinity or NaN.
    /// </summary>
    private static float Divide(float a, float b) => b == 0f ? a : a / b;
}
