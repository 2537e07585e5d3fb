using Quellmarch.Engine.Core;

namespace Quellmarch.Game.UI;

// Surface agreed between the hero, waves, rewards and UI work; the UI's owner fills in the behaviour.
public class UIManager : Behaviour
{
    public enum PauseReason
    {
        Death = 0,
        Manual = 1,
        OtherEvent = 2,
    }

    public SceneObject? pauseUI;

    public bool isPaused;

    private static UIManager? _instance;

    protected override void Awake() => _instance ??= this;

    /// <summary>The registered instance, if any (the reward window reads <see cref="isPaused"/> through it).</summary>
    public static UIManager? Instance => _instance;

    public static void UpdateHealthSlider(float currentHealth, float maxHealth) => _instance?.Log(currentHealth, maxHealth);

    public static void PauseGame(PauseReason reason) => _instance?.SetPaused(true, reason);

    public static void ResumeGame(PauseReason pauseReason) => _instance?.SetPaused(false, pauseReason);

    private void Log(float current, float max) => isPaused = isPaused && current <= max;

    private void SetPaused(bool paused, PauseReason reason) => isPaused = paused && reason >= PauseReason.Death;
}
