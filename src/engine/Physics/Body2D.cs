using System.Numerics;
using Quellmarch.Engine.Core;

namespace Quellmarch.Engine.Physics;

/// <summary>
/// Makes the colliders of its object (and of its children without a body of their own) move together:
/// by <see cref="Velocity"/> each physics step and, for dynamic bodies, out of solid contacts.
/// An object moved through its transform is simply carried into the physics world at the next step.
/// </summary>
public sealed class Body2D : Behaviour
{
    [Serialized]
    private BodyType bodyType = BodyType.Dynamic;

    [Serialized]
    private bool simulated = true;

    internal Vector2 pendingPush;
    internal int slot = -1;
    private PhysicsWorld? physics;

    public BodyType BodyType
    {
        get => bodyType;
        set => bodyType = value;
    }

    /// <summary>Units per second, applied each physics step; not a stored field, so copies start still.</summary>
    public Vector2 Velocity { get; set; }

    /// <summary>A body that is not simulated takes its colliders out of contacts and queries.</summary>
    public bool Simulated
    {
        get => simulated;
        set => simulated = value;
    }

    internal bool IsMovable => bodyType != BodyType.Static;

    internal bool IsPushed => bodyType == BodyType.Dynamic;

    protected internal override void OnEnable()
    {
        physics = World?.Physics;
        physics?.AddBody(this);
    }

    protected internal override void OnDisable()
    {
        physics?.RemoveBody(this);
        physics = null;
    }
}
