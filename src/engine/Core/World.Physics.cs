/*
 * Owns the world's physics and steps it once per fixed step, after the FixedUpdate calls.
 */
using Quellmarch.Engine.Physics;

namespace Quellmarch.Engine.Core;

public sealed partial class World
{
    /// <summary>This world's colliders, bodies, contacts and queries.</summary>
    public PhysicsWorld Physics { get; private set; } = null!;

    partial void InitializePhysics() => Physics = new PhysicsWorld(this);

    partial void StepPhysics(float fixedDelta)
    {
        // Caught here so that RunFrame still reaches LeaveFixedStep after a failed step.
        try
        {
            Physics.Step(fixedDelta);
        }
        catch (Exception e)
        {
            Faults.Report("Physics", "a step", e);
        }
    }
}
