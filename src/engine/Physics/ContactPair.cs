namespace Quellmarch.Engine.Physics;

/// <summary>Two colliders touching in one step; <see cref="A"/> is the one registered first.</summary>
internal struct ContactPair
{
    public Collider2D A;
    public Collider2D B;
    public bool Trigger;

    /// <summary>Both sides have been told it began, so an end must be told too.</summary>
    public bool Entered;
}
