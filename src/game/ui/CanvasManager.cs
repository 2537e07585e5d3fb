using System.Numerics;
using Quellmarch.Engine.Core;
using Quellmarch.Engine.Rendering;
using Quellmarch.Engine.SceneManagement;
using Quellmarch.Engine.Services;
using Quellmarch.Engine.UI;

namespace Quellmarch.Game.UI;

/// <summary>
/// Fixes how the game meets the screen for the whole run: landscape only, every canvas scaled to one
/// 1280 × 720 reference, 60 frames per second. It sits in the game's first scene and leaves it for the menu.
/// </summary>
public class CanvasManager : Behaviour
{
    public const string MenuScene = "menu";
    public const int TargetFrameRate = 60;
    public const float MatchWidthOrHeight = 0.5f;

    public static readonly Vector2 ReferenceResolution = new(1280f, 720f);

    private static readonly SingleInstance<CanvasManager> Single = SingleInstance.Component<CanvasManager>(
        InstancePolicy.SurvivesLoads | InstancePolicy.FoundInScenes | InstancePolicy.CreatedOnFirstUse);

    private Action<string>? onSceneLoaded;

    /// <summary>The registered manager; else the first one in the loaded scenes; else a new "CanvasManager" kept across loads.</summary>
    public static CanvasManager? Instance => Single.Instance;

    public static void ResizeAllCanvas() => Instance?.AdjustAllCanvasSize();

    public void AdjustAllCanvasSize()
    {
        if (World is not { } world)
        {
            return;
        }

        foreach (Canvas canvas in world.FindObjectsOfType<Canvas>())
        {
            if (canvas.GetComponent<CanvasScaler>() is { } scaler)
            {
                scaler.uiScaleMode = CanvasScaleMode.ScaleWithScreenSize;
                scaler.referenceResolution = ReferenceResolution;
                scaler.screenMatchMode = ScreenMatchMode.MatchWidthOrHeight;
                scaler.matchWidthOrHeight = MatchWidthOrHeight;
            }
        }

        world.Screen.TargetFrameRate = TargetFrameRate;
    }

    protected override void Awake()
    {
        if (!Single.Claim(this) || World is not { } world)
        {
            return;
        }

        Screen screen = world.Screen;
        screen.Orientation = ScreenOrientation.LandscapeLeft;
        screen.AutorotateToLandscapeLeft = true;
        screen.AutorotateToLandscapeRight = true;
        screen.AutorotateToPortrait = false;
        screen.AutorotateToPortraitUpsideDown = false;
        AdjustAllCanvasSize();
    }

    protected override void OnEnable()
    {
        if (World is not { } world || world.Services.Get<CanvasManager>() != this)
        {
            return;
        }

        onSceneLoaded ??= _ => AdjustAllCanvasSize();
        world.Scenes.Loaded += onSceneLoaded;
        Scenes.Load(MenuScene);
    }

    protected override void OnDisable()
    {
        if (World is { } world && onSceneLoaded is not null)
        {
            world.Scenes.Loaded -= onSceneLoaded;
        }
    }

    protected override void OnDestroy() => Single.Release(this);
}
