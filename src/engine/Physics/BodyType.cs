namespace Quellmarch.Engine.Physics;

/// <summary>How a body takes part in the simulation.</summary>
public enum BodyType
{
    /// <summary>Never moves by itself and is never pushed; walls.</summary>
    Static,

    /// <summary>Moves by its velocity or by its transform, but solid contacts never push it.</summary>
    Kinematic,

    /// <summary>Moves by its velocity or by its transform and is pushed out of solid contacts.</summary>
    Dynamic,
}
