using Quellmarch.Engine.Logging;

namespace Quellmarch.Engine.Physics;

/// <summary>Which of the 32 layers make contacts with which; every pair does until told otherwise.</summary>
internal sealed class LayerMatrix
{
    private readonly int[] collides = new int[32];

    public LayerMatrix() => Array.Fill(collides, -1);

    /// <summary>Bit mask of the layers <paramref name="layer"/> makes contacts with.</summary>
    public int MaskOf(int layer) => collides[layer & 31];

    public void Ignore(int layerA, int layerB, bool ignore)
    {
        if (layerA is < 0 or >= 32 || layerB is < 0 or >= 32)
        {
            Log.Warning($"IgnoreLayerCollision: layers must be 0..31, not {layerA} and {layerB}.");
            return;
        }

        if (ignore)
        {
            collides[layerA] &= ~(1 << layerB);
            collides[layerB] &= ~(1 << layerA);
        }
        else
        {
            collides[layerA] |= 1 << layerB;
            collides[layerB] |= 1 << layerA;
        }
    }

    public bool IsIgnored(int layerA, int layerB) =>
        layerA is >= 0 and < 32 && layerB is >= 0 and < 32 && (collides[layerA] & (1 << layerB)) == 0;
}
