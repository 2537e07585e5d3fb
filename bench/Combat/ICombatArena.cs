using Quellmarch.Engine.Hosting;

namespace Quellmarch.Bench.Combat;

/// <summary>A field of units and arrows that the combat harness keeps topped up and steps.</summary>
internal interface ICombatArena : IDisposable
{
    HeadlessHost Host { get; }

    /// <summary>Arrows that ended on a unit since the arena was made.</summary>
    int Hits { get; }

    /// <summary>Brings the living units back to their count and the arrows in flight back to theirs.</summary>
    void TopUp();
}
