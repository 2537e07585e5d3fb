namespace Quellmarch.Engine.Animation;

public enum AnimatorParameterType
{
    Bool,
    Float,

    /// <summary>A bool that a transition using it resets.</summary>
    Trigger,
}
