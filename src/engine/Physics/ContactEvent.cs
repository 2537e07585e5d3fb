namespace Quellmarch.Engine.Physics;

/// <summary>A contact call to make: which phase, and the pair it is about.</summary>
internal struct ContactEvent
{
    public ContactPhase Phase;

    /// <summary>Index of the pair in the live set, or for an ended pair in the last step's set.</summary>
    public int Pair;
}
