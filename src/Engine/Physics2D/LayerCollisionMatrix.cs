namespace GameShell.Engine.Physics2D;

/// <summary>Which of the 32 object layers collide with which; all pairs collide until told otherwise. The matrix is symmetric.</summary>
public sealed class LayerCollisionMatrix
{
    public const int LayerCount = 32;

    private readonly uint[] _ignored = new uint[LayerCount];

    /// <summary>Raised when a pair changes, so contacts already found are filtered again.</summary>
    internal event Action? Changed;

    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true)
    {
        Check(layerA, nameof(layerA));
        Check(layerB, nameof(layerB));
        if (GetIgnoreLayerCollision(layerA, layerB) == ignore) return;
        if (ignore)
        {
            _ignored[layerA] |= 1u << layerB;
            _ignored[layerB] |= 1u << layerA;
        }
        else
        {
            _ignored[layerA] &= ~(1u << layerB);
            _ignored[layerB] &= ~(1u << layerA);
        }
        Changed?.Invoke();
    }

    public bool GetIgnoreLayerCollision(int layerA, int layerB)
    {
        Check(layerA, nameof(layerA));
        Check(layerB, nameof(layerB));
        return (_ignored[layerA] & (1u << layerB)) != 0;
    }

    /// <summary>False for a pair that is ignored; layers outside 0..31 collide with everything.</summary>
    internal bool Collides(int layerA, int layerB) =>
        (uint)layerA >= LayerCount || (uint)layerB >= LayerCount || (_ignored[layerA] & (1u << layerB)) == 0;

    private static void Check(int layer, string name)
    {
        if ((uint)layer >= LayerCount) throw new ArgumentOutOfRangeException(name, layer, $"a layer is 0 to {LayerCount - 1}");
    }
}
