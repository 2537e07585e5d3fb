/*
 * Test fixture that assembles the reward draw in a headless world and lets tests drive it the way
 * a player does. The constructor wires the parts in dependency order and steps one frame;
 * afterwards tests call the manager or catalogue directly, or send pointer presses through Press
 * and its two shortcuts. Results are read back through the window's offer and cards, the open
 * boxes, the pause state and the log. Disposing the field disposes its host, so a test should hold
 * it in a using.
 */
using System.Numerics;
using Quellmarch.Engine.Content;
using Quellmarch.Engine.Core;
using Quellmarch.Engine.Hosting;
using Quellmarch.Engine.Logging;
using Quellmarch.Engine.UI;
using Quellmarch.Game.Hero;
using Quellmarch.Game.Rewards;
using Quellmarch.Game.Tests.UI;
using Quellmarch.Game.UI;

namespace Quellmarch.Game.Tests.Rewards;

/// <summary>
/// The draw as the game scene holds it, on the shipped resources: a hero, the HUD's pause switch, the popup
/// manager and the result window from their templates, the catalogue and the draw controller.
/// </summary>
internal sealed class DrawField : IDisposable
{
    public DrawField(string? resourcesRoot = null, bool withHero = true, Action<GachaManager>? configure = null)
    {
        // The seed fixes the engine's generator, but GetRandomElements leaves that one untouched,
        // so tests must not count on a particular offer.
        Host = new HeadlessHost(new WorldOptions { Seed = 7, ResourcesRoot = resourcesRoot });
        // Documents name game types such as GachaAssets, so these are registered before the first
        // template is loaded.
        Host.World.RegisterDocumentTypes(typeof(GachaAssets).Assembly);
        if (withHero)
        {
            SceneObject hero = SceneObject.Create("Hero");
            hero.Tag = "Player";
            Hero = hero.AddComponent<Player>();
        }

        _ = new HudFixture();
        Spawn<PopupManager>("Prefabs/UI/PopupManager");
        WindowObject = EngineObject.Instantiate(Load<Template>("Prefabs/UI/GachaWindow"))!;
        Window = WindowObject.GetComponent<GachaResultWindow>()!;

        // The object is created detached and spawned only after the player and the window are set,
        // so the component finds them when it starts.
        var catalogue = new SceneObject("GachaUtils");
        Utils = catalogue.AddComponent<GachaUtils>();
        Utils.player = Hero;
        Utils.ResultWindow = WindowObject;
        Host.World.Spawn(catalogue);

        var draw = new SceneObject("GachaManager");
        Manager = draw.AddComponent<GachaManager>();
        Manager.gachaUtils = Utils;
        // Runs before the manager is spawned, which lets a test attach an enemySpawner in time for
        // the manager's start.
        configure?.Invoke(Manager);
        Host.World.Spawn(draw);
        Host.StepFrames(1);
    }

    public HeadlessHost Host { get; }

    /// <summary>
    /// Null when the field was built with withHero set to false.
    /// </summary>
    public Player? Hero { get; }

    public SceneObject WindowObject { get; }

    public GachaResultWindow Window { get; }

    public GachaUtils Utils { get; }

    public GachaManager Manager { get; }

    /// <summary>
    /// Reads false when there is no UIManager instance.
    /// </summary>
    public static bool Paused => UIManager.Instance is { isPaused: true };

    /// <summary>The names of the cards offered, in order.</summary>
    public List<string> OfferNames => [.. Window.Offer.Select(r => r.gachaName)];

    /// <summary>The names on the cards shown, in order.</summary>
    public List<string> CardNames =>
        [.. Window.Cards.Where(c => c != null).Select(c => c.Transform.GetChild(0).SceneObject.GetComponent<Label>()!.text)];

    /// <summary>The message boxes open, bottom to top.</summary>
    public List<SceneObject> Boxes
    {
        get
        {
            SceneObject? canvas = Host.World.Find(PopupManager.POPUP_CANVAS_NAME);
            // No canvas in the world counts as no open boxes.
            if (canvas is null)
            {
                return [];
            }

            var boxes = new List<SceneObject>();
            for (int i = 0; i < canvas.Transform.ChildCount; i++)
            {
                SceneObject box = canvas.Transform.GetChild(i).SceneObject;
                if (box != null)
                {
                    boxes.Add(box);
                }
            }

            return boxes;
        }
    }

    public static string MessageOf(SceneObject box) => box.GetComponentInChildren<Label>()!.text;

    /// <summary>
    /// A wrong path fails here with its name instead of as a null later on.
    /// </summary>
    public T Load<T>(string path) where T : Asset =>
        Host.World.Resources.Load<T>(path) ?? throw new InvalidOperationException("missing " + path);

    /// <summary>Presses a UI object through the pointer, as a player would.</summary>
    public void Press(SceneObject target)
    {
        // A frame is stepped first so that newly shown objects are laid out before their position
        // is read.
        Host.StepFrames(1);
        Vector2 centre = RectTransform.Of(target).ScreenCenter;
        // The vertical axis is flipped between layout and pointer: on a screen 1000 high, a centre
        // at 300 is pressed at 700.
        var at = new Vector2(centre.X, Host.World.Screen.Height - centre.Y);
        // Moving there with the button up, then pressing and releasing at the same point, makes
        // one complete click.
        Host.PointerAt(at, false);
        Host.PointerAt(at, true);
        Host.PointerAt(at, false);
    }

    /// <summary>
    /// First throws if the box has no button with that tag, so a missing button fails the test at
    /// once.
    /// </summary>
    public void PressButton(SceneObject box, string tag) =>
        Press(box.GetComponentsInChildren<Button>().First(b => b.CompareTag(tag)).SceneObject);

    public void PressRefresh() => Press(WindowObject.FindChild("Refresh")!);

    public IEnumerable<string> Messages(LogLevel level) => Host.LogEntries.Where(e => e.Level == level).Select(e => e.Message);

    public void Dispose() => Host.Dispose();

    private T Spawn<T>(string path) where T : class =>
        EngineObject.Instantiate(Load<Template>(path))!.GetComponent<T>()!;
}
