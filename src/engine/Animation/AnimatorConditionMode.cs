namespace Quellmarch.Engine.Animation;

public enum AnimatorConditionMode
{
    /// <summary>The bool parameter is true.</summary>
    If,

    /// <summary>The bool parameter is false.</summary>
    IfNot,

    /// <summary>The float parameter is above the threshold.</summary>
    Greater,

    /// <summary>The float parameter is below the threshold.</summary>
    Less,

    /// <summary>The trigger is set; taking the transition resets it.</summary>
    Trigger,
}
