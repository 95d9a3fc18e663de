namespace Engine.Physics;

/// <summary>Which scene layers collide with which: all pairs at first, symmetric.</summary>
public sealed class CollisionMatrix2D
{
    public const int LayerCount = 32;

    private readonly uint[] _collides = new uint[LayerCount];

    public CollisionMatrix2D() => Array.Fill(_collides, uint.MaxValue);

    /// <summary>Raised when a pair changes, so contacts between the two layers can be looked at again.</summary>
    internal event Action? Changed;

    public bool Collides(int layerA, int layerB) => (_collides[Check(layerA)] & (1u << Check(layerB))) != 0;

    public void Ignore(int layerA, int layerB, bool ignore = true)
    {
        Check(layerA);
        Check(layerB);
        if (Collides(layerA, layerB) != ignore)
        {
            return;
        }

        if (ignore)
        {
            _collides[layerA] &= ~(1u << layerB);
            _collides[layerB] &= ~(1u << layerA);
        }
        else
        {
            _collides[layerA] |= 1u << layerB;
            _collides[layerB] |= 1u << layerA;
        }

        Changed?.Invoke();
    }

    /// <summary>The layers one layer collides with, as a mask.</summary>
    public int MaskOf(int layer) => (int)_collides[Check(layer)];

    private static int Check(int layer) =>
        (uint)layer < LayerCount ? layer : throw new ArgumentOutOfRangeException(nameof(layer), layer, "Layers are 0 to 31.");
}
