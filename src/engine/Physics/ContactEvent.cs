namespace Quellmarch.Engine.Physics;

internal struct ContactEvent
{
    public Collider2D A;
    public Collider2D B;
    public bool Trigger;
    public ContactPhase Phase;

    /// <summary>Index of the pair in the live set, or -1 for an ended pair.</summary>
    public int Pair;
}
