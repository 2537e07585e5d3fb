using Quellmarch.Engine.Core;
using Quellmarch.Engine.Services;
using Quellmarch.Engine.Timing;

namespace Quellmarch.Game.UI;

/// <summary>
/// The figures of the run being played: game time, kills, the wave reached and the cards taken. It lives
/// with the game scene, so a restart starts a fresh count; the victory box reads it.
/// </summary>
public class RunSummary : Behaviour
{
    private static readonly SingleInstance<RunSummary> Single =
        SingleInstance.Component<RunSummary>(InstancePolicy.FoundInScenes | InstancePolicy.CreatedOnFirstUse);

    private readonly List<string> cardsTaken = [];

    public static RunSummary? Instance => Single.Instance;

    /// <summary>Seconds of game time played (a paused draw does not count).</summary>
    public float PlayedSeconds { get; private set; }

    public int Kills { get; private set; }

    /// <summary>The last wave announced.</summary>
    public int Wave { get; private set; }

    /// <summary>The names (as stored on the cards) of the cards picked, in order.</summary>
    public IReadOnlyList<string> CardsTaken => cardsTaken;

    public void CountKill() => Kills++;

    public void ReachWave(int wave) => Wave = wave;

    public void TakeCard(string cardName) => cardsTaken.Add(cardName);

    protected override void Awake() => Single.Claim(this);

    protected override void OnDestroy() => Single.Release(this);

    protected override void Update() => PlayedSeconds += Time.DeltaTime;
}
