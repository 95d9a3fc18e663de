/*
 * Keeps the list that Picking scans for each ray; colliders join in OnEnable and leave in
 * OnDisable, and a repeated Add changes nothing.
 */
namespace Engine.Physics3D;

/// <summary>The enabled 3D colliders of one runtime.</summary>
public sealed class PickingScene
{
    private readonly List<Collider> _colliders = [];

    internal PickingScene()
    {
    }

    public IReadOnlyList<Collider> Colliders => _colliders;

    internal void Add(Collider collider)
    {
        if (!_colliders.Contains(collider))
        {
            _colliders.Add(collider);
        }
    }

    internal void Remove(Collider collider) => _colliders.Remove(collider);
}
