using System.Globalization;
using System.Numerics;
using Quellmarch.Engine.Core;
using Quellmarch.Engine.UI;

namespace Quellmarch.Engine.Platform.Local;

/// <summary>
/// The canvas the stand-in's dialogs live on ("PlatformDialogs"), above every other and kept across scene
/// loads, and the texts of the dialogs in the game's current language.
/// </summary>
internal sealed class LocalDialogs
{
    public const string CanvasName = "PlatformDialogs";

    private readonly World world;
    private SceneObject? canvas;
    private SceneObject? focusBefore;

    public LocalDialogs(World world, LocalPlatform platform)
    {
        this.world = world;
        Ui = new DialogUi(world);
        Platform = platform;
    }

    public DialogUi Ui { get; }

    public LocalPlatform Platform { get; }

    /// <summary>The text of a language key (the game supplies its tables), filled with <paramref name="args"/>.</summary>
    public string T(string key, params object[] args)
    {
        string text = Platform.Texts(key);
        if (args.Length == 0)
        {
            return text;
        }

        try
        {
            return string.Format(CultureInfo.InvariantCulture, text, args);
        }
        catch (FormatException)
        {
            return text;
        }
    }

    /// <summary>A new dialog named <paramref name="name"/> on the canvas, replacing one of that name.</summary>
    public SceneObject Open(string name, Vector2 size)
    {
        Transform root = Canvas().Transform;
        if (root.Find(name) is { } old)
        {
            world.DestroyImmediate(old.SceneObject);
        }

        return Ui.Panel(root, name, size);
    }

    /// <summary>Makes a built dialog live, with its focus on <paramref name="first"/> and <paramref name="back"/> on Escape or B.</summary>
    public void Show(SceneObject dialog, Button first, Action back)
    {
        DialogKeys keys = dialog.AddComponent<DialogKeys>();
        keys.first = first;
        keys.back = back;
        world.Spawn(dialog);
        SceneObject? selected = world.Ui.EventSystem.CurrentSelectedGameObject;
        if (selected is not null && !selected.Transform.IsChildOf(Canvas().Transform))
        {
            focusBefore = selected;
        }

        world.Ui.EventSystem.SetSelectedGameObject(first.SceneObject);
        world.Log.Write(Logging.LogLevel.Info, "Local platform: " + dialog.Name + " dialog shown");
    }

    public void Close(SceneObject? dialog)
    {
        if (dialog is null || dialog.IsDestroyed)
        {
            return;
        }

        world.Destroy(dialog);

        // The focus goes back to where it was, so keyboard play carries on behind the dialog.
        SceneObject? back = focusBefore is { IsDestroyed: false, ActiveInHierarchy: true } ? focusBefore : null;
        world.Ui.EventSystem.SetSelectedGameObject(back);
    }

    private SceneObject Canvas()
    {
        if (canvas is { IsDestroyed: false })
        {
            return canvas;
        }

        canvas = new SceneObject(CanvasName);
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<CanvasScaler>();
        canvas.AddComponent<Canvas>().sortingOrder = 1000;
        canvas.AddComponent<LocalPlatformDriver>().platform = Platform;
        world.Spawn(canvas);
        world.KeepAcrossLoads(canvas);
        return canvas;
    }

    /// <summary>Puts the canvas (and the driver that counts play time) in place at start-up.</summary>
    public void Prepare() => Canvas();
}
