using System.Numerics;

namespace Quellmarch.Engine.Physics;

/// <summary>
/// A pair the solver pushes apart, flattened to half a cache line so a pass over two circles reads one
/// record and two pushes: where b sat from a when the step began, how far apart their centres must be,
/// and each side's share of a push. Pairs with a box name their shapes through <see cref="General"/>.
/// </summary>
internal struct CirclePair
{
    public Vector2 Gap;
    public float Reach;
    public float ShareA;
    public float ShareB;

    /// <summary>Push slots; a side that is never pushed points at a spare slot with a share of zero.</summary>
    public int PushA;
    public int PushB;

    /// <summary>-1 for two circles; otherwise where the pair's two slots are kept, for the general shape test.</summary>
    public int General;
}
