namespace Quellmarch.Engine.Animation;

/// <summary>A parameter a controller declares, with its starting value.</summary>
public sealed class AnimatorParameter
{
    public string name = "";

    public AnimatorParameterType type = AnimatorParameterType.Bool;

    public bool defaultBool;

    public float defaultFloat;
}
