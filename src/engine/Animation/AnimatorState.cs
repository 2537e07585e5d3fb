namespace Quellmarch.Engine.Animation;

/// <summary>A named state that plays one clip.</summary>
public sealed class AnimatorState
{
    public string name = "";

    public AnimationClip? clip;

    /// <summary>Playback speed multiplier of the clip.</summary>
    public float speed = 1f;
}
