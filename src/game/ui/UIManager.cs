/*
 * Keeps the scene's pause state and passes the hero's health on to the slider and label. Awake
 * registers the instance, and Start then looks up the pause object and the health label that the
 * static methods use. PauseGame and ResumeGame both go through Ready, so without an instance or a
 * pause object they log an error and change nothing. The pause flag and the time scale are changed
 * together in those two methods.
 */
using Quellmarch.Engine.Core;
using Quellmarch.Engine.Logging;
using Quellmarch.Engine.SceneManagement;
using Quellmarch.Engine.Services;
using Quellmarch.Engine.Timing;
using Quellmarch.Engine.UI;

namespace Quellmarch.Game.UI;

/// <summary>
/// The game scene's HUD and the one switch that pauses and resumes the game. Its operations are static
/// and act on the instance the current game scene registered; it does not survive scene loads.
/// </summary>
public class UIManager : Behaviour
{
    /// <summary>
    /// Only Death changes what happens: it shows the pause object and, on resume, reloads the
    /// scene. The other two differ in their log lines alone.
    /// </summary>
    public enum PauseReason
    {
        Death = 0,
        Manual = 1,
        OtherEvent = 2,
    }

    private const string PauseUiName = "PauseUI";
    private const string NotAssigned = "UIManager instance or Pause UI is not assigned.";

    public Slider? healthSlider;

    public SceneObject? pauseUI;

    /// <summary>
    /// PauseOnEscape reads this so that it does not open its panel over a game that is already
    /// paused.
    /// </summary>
    [RuntimeState]
    public bool isPaused;

    private static readonly SingleInstance<UIManager> Single = SingleInstance.Component<UIManager>(InstancePolicy.LivesWithScene);

    /// <summary>
    /// Null until Start has found the label; health updates before that move only the slider.
    /// </summary>
    private ShowHealth? shownHealth;

    /// <summary>The registered instance of the current world, if it is still alive.</summary>
    public static UIManager? Instance => Single.Instance;

    /// <summary>The health label the registered instance found in its scene.</summary>
    public static ShowHealth? healthText => Instance?.shownHealth;

    protected override void Awake()
    {
        Single.Claim(this);
    }

    protected override void Start()
    {
        // Replaces whatever was assigned to the field, even with null when no such child exists.
        pauseUI = FindDirectChild(PauseUiName);
        if (pauseUI is not null)
        {
            pauseUI.SetActive(false);
        }
        else
        {
            Log.Error("PauseUI not found as a child of UIManager.");
        }

        InitializeHealthText();
    }

    protected override void OnDestroy()
    {
        Single.Release(this);
    }

    private void InitializeHealthText()
    {
        shownHealth = World?.FindObjectOfType<ShowHealth>();
        if (shownHealth is null)
        {
            Log.Error("Health text (ShowHealth) not found in the scene.");
        }
    }

    /// <summary>
    /// Compares names exactly and returns the first match; grandchildren are not searched.
    /// </summary>
    private SceneObject? FindDirectChild(string name)
    {
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            SceneObject child = Transform.GetChild(i).SceneObject;
            if (child.Name == name)
            {
                return child;
            }
        }

        return null;
    }

    public static void UpdateHealthSlider(float currentHealth, float maxHealth)
    {
        UIManager? manager = Instance;
        if (manager is null || manager.healthSlider == null)
        {
            Log.Error("UIManager instance or Health Slider is not assigned.");
            return;
        }

        // The slider takes a fraction, so 87.5 of 100 becomes 0.875, while the label below gets
        // both figures. The maximum has to be above zero.
        manager.healthSlider.Value = currentHealth / maxHealth;
        if (manager.shownHealth != null)
        {
            manager.shownHealth.UpdateHealthDisplay(currentHealth, maxHealth);
        }
    }

    /// <summary>
    /// Pauses are not counted: a second call sets the same flag again, and one ResumeGame ends them
    /// all. An unknown reason is logged, but the game is paused by then.
    /// </summary>
    public static void PauseGame(PauseReason reason)
    {
        if (Ready() is not { } manager)
        {
            return;
        }

        manager.isPaused = true;
        Time.Scale = 0f;
        switch (reason)
        {
            case PauseReason.Death:
                manager.pauseUI!.SetActive(true);
                manager.pauseUI.GetComponent<DefeatAnimation>()?.PlayDefeatAnimation();
                Log.Info("Game paused due to death.");
                break;
            case PauseReason.Manual:
                Log.Info("Game paused manually.");
                break;
            case PauseReason.OtherEvent:
                Log.Info("Game paused due to other event.");
                break;
            default:
                Log.Error("Unknown pause reason.");
                break;
        }
    }

    /// <summary>
    /// Hides the pause object whatever the reason, so it also clears what a death pause showed.
    /// </summary>
    public static void ResumeGame(PauseReason pauseReason)
    {
        if (Ready() is not { } manager)
        {
            return;
        }

        Time.Scale = 1f;
        manager.pauseUI!.SetActive(false);
        manager.isPaused = false;
        if (pauseReason == PauseReason.Death)
        {
            // The reloaded scene's own manager registers itself.
            Single.Release(manager);
            Scenes.Load(Scenes.ActiveScene);
        }
    }

    /// <summary>
    /// A non-null result guarantees a pause object, which is what the callers' null-forgiving
    /// accesses rely on.
    /// </summary>
    private static UIManager? Ready()
    {
        UIManager? manager = Instance;
        if (manager is null || manager.pauseUI == null)
        {
            Log.Error(NotAssigned);
            return null;
        }

        return manager;
    }
}
