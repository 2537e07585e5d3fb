using Quellmarch.Engine.Core;

namespace Quellmarch.Bench.Skills;

/// <summary>Counts a unit's hits: its damage intake calls <c>UpdateHealthUI</c> on every component after each one.</summary>
public sealed class IntakeCounter : Behaviour
{
    public static long Hits { get; set; }

    public void UpdateHealthUI() => Hits++;
}
