namespace Quellmarch.Game.Tests.Fuzz;

internal sealed class MutantResult
{
    public MutantOutcome Outcome { get; set; }

    public string Detail { get; set; } = "";

    /// <summary>Loads or frames that took longer than <see cref="MutantCheck.Slow"/>.</summary>
    public int SlowSteps { get; set; }

    /// <summary>Objects live after the last frame, to show the mutants were really played.</summary>
    public int LiveObjects { get; set; }

    /// <summary>Faults the frame loop's guard caught and reported (first line of each).</summary>
    public List<string> Guarded { get; } = [];
}
