namespace Tervalor.Engine.Physics;

/// <summary>
/// Which pairs of layers (0…31) collide. Symmetric; every pair collides until the game says otherwise. The
/// table itself is game data: the game fills one of these and hands it to <see cref="PhysicsWorld.CollisionMatrix"/>,
/// or calls <see cref="PhysicsWorld.SetLayerCollision(string, string, bool)"/>.
/// </summary>
public sealed class LayerCollisionMatrix
{
    private readonly int[] masks = new int[LayerTable.Count];

    public LayerCollisionMatrix() => SetAll(true);

    /// <summary>Bumped on every change, so the world knows to refilter.</summary>
    public int Version { get; private set; }

    public void Set(int layerA, int layerB, bool collide)
    {
        Check(layerA);
        Check(layerB);
        if (collide)
        {
            masks[layerA] |= 1 << layerB;
            masks[layerB] |= 1 << layerA;
        }
        else
        {
            masks[layerA] &= ~(1 << layerB);
            masks[layerB] &= ~(1 << layerA);
        }
        Version++;
    }

    public bool Get(int layerA, int layerB)
    {
        Check(layerA);
        Check(layerB);
        return (masks[layerA] & (1 << layerB)) != 0;
    }

    /// <summary>Every pair collides (true) or none does (false).</summary>
    public void SetAll(bool collide)
    {
        Array.Fill(masks, collide ? -1 : 0);
        Version++;
    }

    /// <summary>The layers that <paramref name="layer"/> collides with, as a bit mask.</summary>
    public int MaskOf(int layer)
    {
        Check(layer);
        return masks[layer];
    }

    public LayerCollisionMatrix Clone()
    {
        var copy = new LayerCollisionMatrix();
        Array.Copy(masks, copy.masks, masks.Length);
        return copy;
    }

    private static void Check(int layer)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(layer);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(layer, LayerTable.Count);
    }
}
