using System.Numerics;

namespace Quellmarch.Bench.Physics;

/// <summary>One engine under measurement, holding the bench scene's bodies.</summary>
internal interface IPhysicsSubject : IDisposable
{
    string Name { get; }

    /// <summary>One fixed step: steer, step the engine, then run the step's overlap queries.</summary>
    void Step(int stepIndex);

    /// <summary>Enemy positions now.</summary>
    IReadOnlyList<Vector2> EnemyPositions();

    /// <summary>Trigger contacts begun so far and colliders found by queries so far.</summary>
    (long Hits, long Found) Counters { get; }
}
