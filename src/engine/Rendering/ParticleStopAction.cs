namespace Quellmarch.Engine.Rendering;

/// <summary>What a <see cref="ParticleEffect"/> does once it has played and its last particle has died.</summary>
public enum ParticleStopAction
{
    None = 0,

    /// <summary>Destroys the effect's scene object, so fire-and-forget copies remove themselves.</summary>
    Destroy = 1,
}
