namespace Quellmarch.Engine.Timing;

/// <summary>The stretches of one frame a <see cref="FrameProfile"/> times, in the order the frame runs them.</summary>
public enum FramePhase
{
    Input,
    FixedUpdate,
    Physics,
    Ui,
    Update,
    Routines,
    LateUpdate,
    Tweens,
    Destroys,
    SceneLoad,
    Render,
}
