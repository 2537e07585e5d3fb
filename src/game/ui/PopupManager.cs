/*
 * Puts message boxes and the victory box under one shared canvas. Awake claims the single instance
 * and runs Initialize, which also serves as the callback for a manager created on first use; it
 * adopts a canvas found by name or copies one from its template. ShowPopup and ShowWin need the
 * canvas object that step leaves behind, and log an error and return null without it or without
 * their own template. showAdPop builds on ShowPopup and wires the closing buttons, which end in
 * ClosePopup.
 */
using Quellmarch.Engine.Content;
using Quellmarch.Engine.Core;
using Quellmarch.Engine.Logging;
using Quellmarch.Engine.SceneManagement;
using Quellmarch.Engine.Services;
using Quellmarch.Engine.UI;

namespace Quellmarch.Game.UI;

/// <summary>
/// Message boxes and the victory box, copied from templates onto a canvas of the manager's own. One
/// manager survives scene loads; boxes stack, and only their own buttons or a caller close them.
/// </summary>
public class PopupManager : Behaviour
{
    public const string POPUP_CANVAS_NAME = "PopupManager_Canvas";

    public Template? canvasPrefab;

    public Template? popupPrefab;

    public Template? winPrefab;

    /// <summary>
    /// Fallback target for ShowPopup when a new box yields no label of its own; Initialize fills it
    /// from the popup template if nothing was assigned.
    /// </summary>
    public Label? popupText;

    private static readonly SingleInstance<PopupManager> Single = SingleInstance.Component<PopupManager>(
        InstancePolicy.SurvivesLoads | InstancePolicy.FoundInScenes | InstancePolicy.CreatedOnFirstUse,
        whenCreated: created => created.Initialize());

    private Canvas? popupCanvas;

    /// <summary>
    /// Parent of every box. It is tracked apart from popupCanvas because an object with the right
    /// name but no Canvas can still end up here.
    /// </summary>
    private SceneObject? canvasObject;

    /// <summary>
    /// The registered manager; else one found in the loaded scenes; else a new, template-less one (whose
    /// show requests then fail with their errors).
    /// </summary>
    public static PopupManager? Instance => Single.Instance;

    protected override void Awake()
    {
        // A manager that loses the claim sets nothing up, and one that already has its canvas does
        // not look for it again.
        if (Single.Claim(this) && popupCanvas is null)
        {
            Initialize();
        }
    }

    protected override void OnDestroy() => Single.Release(this);

    /// <summary>
    /// The order matters: the canvas is settled before the popup template is checked, so a missing
    /// popup template still leaves ShowWin usable. A missing win template only warns, since message
    /// boxes work without it.
    /// </summary>
    public void Initialize()
    {
        if (winPrefab is null)
        {
            Log.Warning("Win prefab is not assigned! Please assign it in the inspector.");
        }

        SceneObject? existing = World?.Find(POPUP_CANVAS_NAME);
        if (existing?.GetComponent<Canvas>() is { } sceneCanvas)
        {
            canvasObject = existing;
            popupCanvas = sceneCanvas;
            Log.Info("Using existing PopupManager Canvas.");
        }
        else if (!CreateCanvas(existing))
        {
            return;
        }

        if (popupPrefab is null)
        {
            Log.Error("Popup prefab is not assigned!");
            return;
        }

        Label? templateLabel = popupPrefab.Root.GetComponentInChildren<Label>(includeInactive: true);
        if (templateLabel is null)
        {
            Log.Warning("The popup template has no rich-text label; check the template.");
            return;
        }

        if (popupText is null)
        {
            popupText = templateLabel;
            Log.Info("Using the popup template's label for popup text.");
        }
    }

    /// <summary>
    /// Returns true only when a copy with a Canvas is in place. If the template is missing or
    /// yields no copy, canvasObject keeps the found object, which may be null.
    /// </summary>
    private bool CreateCanvas(SceneObject? found)
    {
        canvasObject = found;
        if (canvasPrefab is null)
        {
            Log.Error("Canvas prefab is not assigned!");
            return false;
        }

        SceneObject? copy = Instantiate(canvasPrefab);
        if (copy is null)
        {
            return false;
        }

        copy.Name = POPUP_CANVAS_NAME;
        canvasObject = copy;
        popupCanvas = copy.GetComponent<Canvas>();
        if (popupCanvas is null)
        {
            Log.Error("Canvas component not found in the prefab!");
            // The copy already bears the shared canvas name, so it is removed at once and the
            // reference cleared; show requests then stop at their canvas check.
            DestroyImmediate(copy);
            canvasObject = null;
            return false;
        }

        // As a child of the manager the canvas survives scene loads along with it.
        copy.Transform.SetParent(Transform, false);
        copy.Transform.LocalPosition = System.Numerics.Vector3.Zero;
        copy.Transform.LocalScale = System.Numerics.Vector3.One;
        Log.Info("Created new PopupManager Canvas from prefab.");
        return true;
    }

    /// <summary>A message box showing <paramref name="text"/>; the caller wires its buttons.</summary>
    public SceneObject? ShowPopup(string text)
    {
        if (popupPrefab is null)
        {
            Log.Error("Popup prefab is not assigned!");
            return null;
        }

        if (canvasObject == null)
        {
            Log.Error("Canvas is not initialized!");
            return null;
        }

        SceneObject? box = Instantiate(popupPrefab, canvasObject!.Transform);
        if (box is null)
        {
            return null;
        }

        Centre(box);
        if (box.GetComponentInChildren<Label>() is { } label)
        {
            label.text = text;
        }
        else
        {
            Log.Error("No rich-text label found in the popup or its children; check the template.");
            if (popupText is not null)
            {
                popupText.text = text;
                Log.Info("Using assigned popupText component as fallback.");
            }
        }

        return box;
    }

    /// <summary>A message box whose confirm and cancel buttons both just close it.</summary>
    public SceneObject? showAdPop(string text)
    {
        SceneObject? box = ShowPopup(text);
        if (box is null)
        {
            return null;
        }

        foreach (Button button in ActiveChildButtons(box))
        {
            // Buttons with any other tag are left unwired, for the caller to handle.
            if (button.CompareTag("ConfirmButton") || button.CompareTag("CancelButton"))
            {
                // The listener captures this call's box, so with several boxes stacked each button
                // closes its own.
                button.onClick.AddListener(() => ClosePopup(box));
            }
        }

        return box;
    }

    public void ClosePopup(SceneObject? popup)
    {
        if (popup != null)
        {
            Destroy(popup);
        }
    }

    /// <summary>The victory box; its "backMenu" buttons close it and return to the menu.</summary>
    public SceneObject? ShowWin()
    {
        if (winPrefab is null)
        {
            Log.Error("Win prefab is not assigned!");
            return null;
        }

        if (canvasObject == null)
        {
            Log.Error("Canvas is not initialized!");
            return null;
        }

        SceneObject? box = Instantiate(winPrefab, canvasObject!.Transform);
        if (box is null)
        {
            return null;
        }

        foreach (Button button in ActiveChildButtons(box))
        {
            if (button.CompareTag("backMenu"))
            {
                button.onClick.AddListener(() =>
                {
                    // A canvas copied from the template outlives the scene, so a box left open
                    // would still be showing in the menu.
                    Instance?.ClosePopup(box);
                    Scenes.Load("Menu");
                });
            }
        }

        Centre(box);
        return box;
    }

    private static IEnumerable<Button> ActiveChildButtons(SceneObject box) => box.GetComponentsInChildren<Button>();

    /// <summary>
    /// Only boxes with a RectTransform are moved and rescaled; others keep the placement they were
    /// instantiated with.
    /// </summary>
    private static void Centre(SceneObject box)
    {
        if (box.GetComponent<RectTransform>() is not null)
        {
            box.Transform.LocalPosition = System.Numerics.Vector3.Zero;
            box.Transform.LocalScale = System.Numerics.Vector3.One;
        }
    }
}
