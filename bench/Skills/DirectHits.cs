using Quellmarch.Engine.Core;
using Quellmarch.Game.Enemies;

namespace Quellmarch.Bench.Skills;

/// <summary>Deals a fixed number of hits a frame to the crowd in turn, to weigh the damage intake alone.</summary>
public sealed class DirectHits : Behaviour
{
    public Enemy[] targets = [];

    public int perFrame;

    private int next;

    protected internal override void Update()
    {
        for (int i = 0; i < perFrame && targets.Length > 0; i++)
        {
            targets[next].TakeDamage(1f);
            next = (next + 1) % targets.Length;
        }
    }
}
