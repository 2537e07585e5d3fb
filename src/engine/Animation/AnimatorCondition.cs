namespace Quellmarch.Engine.Animation;

/// <summary>One test on a parameter; a transition is taken when all of its conditions hold.</summary>
public sealed class AnimatorCondition
{
    public string parameter = "";

    public AnimatorConditionMode mode = AnimatorConditionMode.If;

    public float threshold;
}
