namespace Quellmarch.Engine.Animation;

/// <summary>
/// A move from state <see cref="from"/> (or from any state when <see cref="from"/> is "Any" or empty) to
/// <see cref="to"/>, taken when every condition holds and, with <see cref="hasExitTime"/>, once the current
/// state has played <see cref="exitTime"/> of its clip (1 = one full pass).
/// </summary>
public sealed class AnimatorTransition
{
    public const string AnyState = "Any";

    public string from = "";

    public string to = "";

    public List<AnimatorCondition> conditions = [];

    public bool hasExitTime;

    public float exitTime = 1f;

    /// <summary>An any-state transition may restart the state it leads to only when this is set.</summary>
    public bool canTransitionToSelf;

    public bool IsFromAnyState => from.Length == 0 || string.Equals(from, AnyState, StringComparison.Ordinal);
}
