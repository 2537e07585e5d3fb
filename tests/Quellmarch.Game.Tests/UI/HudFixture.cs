/*
 * Builds a HUD tree in code and keeps references to its parts, so a test can reach them without
 * loading a scene. The constructor makes the root and its manager, hangs the health bar under it
 * and lets DefeatScreen add the optional "PauseUI" branch. Spawning comes last, once the children
 * are attached and the fields wired. The properties for a part that was left out stay null.
 */
using Quellmarch.Engine.Core;
using Quellmarch.Engine.UI;
using Quellmarch.Game.UI;

namespace Quellmarch.Game.Tests.UI;

/// <summary>A game-scene HUD built in code: the manager, its health bar and label, and the "PauseUI" defeat screen.</summary>
internal sealed class HudFixture
{
    /// <summary>
    /// With spawn set, a world must already be current, so boot a host first. Pass false when the
    /// tree is returned from a scene builder, where loading the scene spawns it.
    /// </summary>
    public HudFixture(bool withPauseUi = true, bool withLabel = true, bool spawn = true)
    {
        var canvas = new SceneObject("HUD");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        Manager = canvas.AddComponent<UIManager>();

        var bar = Child("HealthBar", canvas);
        bar.AddComponent<RectTransform>();
        Slider = bar.AddComponent<Slider>();
        Manager.healthSlider = Slider;
        if (withLabel)
        {
            SceneObject text = Child("HealthText", bar);
            text.AddComponent<RectTransform>();
            Label = text.AddComponent<Label>();
            ShowHealth = text.AddComponent<ShowHealth>();
            ShowHealth.healthText = Label;
        }

        if (withPauseUi)
        {
            PauseUi = DefeatScreen(canvas);
        }

        Root = canvas;
        if (spawn)
        {
            // The manager looks for a child named "PauseUI" and logs an error if there is none, so
            // the tree has to be complete before it goes live.
            World.Current!.Spawn(canvas);
        }
    }

    /// <summary>The HUD's root, inert until spawned (a scene built in code returns it).</summary>
    public SceneObject Root { get; }

    private SceneObject DefeatScreen(SceneObject canvas)
    {
        SceneObject screen = Child("PauseUI", canvas);
        screen.AddComponent<RectTransform>();
        Defeat = screen.AddComponent<DefeatAnimation>();
        SceneObject backdrop = Child("Backdrop", screen);
        Backdrop = backdrop.AddComponent<CanvasGroup>();
        SceneObject caption = Child("DefeatText", screen);
        caption.Transform.LocalScale = new System.Numerics.Vector3(2f, 2f, 1f);
        Caption = caption.AddComponent<Label>();
        SceneObject restart = Child("RestartButton", screen);
        restart.AddComponent<RectTransform>();
        Restart = restart.AddComponent<Button>();
        RestartGroup = restart.AddComponent<CanvasGroup>();
        restart.AddComponent<ButtonHandler>();
        Defeat.defeatText = Caption;
        Defeat.backgroundPanel = Backdrop;
        Defeat.restartButton = Restart;
        return screen;
    }

    private static SceneObject Child(string name, SceneObject parent)
    {
        var child = new SceneObject(name);
        child.Transform.SetParent(parent.Transform, false);
        return child;
    }

    public UIManager Manager { get; }

    public Slider Slider { get; }

    public Label? Label { get; }

    public ShowHealth? ShowHealth { get; }

    public SceneObject? PauseUi { get; }

    /// <summary>
    /// This and the properties below need a private setter because DefeatScreen assigns them, and
    /// C# lets a get-only property be set just in the constructor.
    /// </summary>
    public DefeatAnimation? Defeat { get; private set; }

    public CanvasGroup? Backdrop { get; private set; }

    public Label? Caption { get; private set; }

    public Button? Restart { get; private set; }

    public CanvasGroup? RestartGroup { get; private set; }
}
