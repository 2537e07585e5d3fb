using System.Numerics;
using Quellmarch.Engine.Content;
using Quellmarch.Engine.Core;
using Quellmarch.Engine.Logging;
using Quellmarch.Engine.Services;
using Quellmarch.Engine.UI;

namespace Quellmarch.Game.Audio;

/// <summary>
/// Shows and hides the audio settings panel, which it makes from its template on first demand under a canvas
/// of the current scene. The panel goes with that scene; the next request makes it again.
/// </summary>
public class AudioSettingsUI : Behaviour
{
    public const string PanelTemplate = "Prefabs/UI/AudioSettingsPanel";
    public const string CanvasName = "MainCanvas";

    public static readonly Vector2 PanelSize = new(778f, 315f);

    private static readonly SingleInstance<AudioSettingsUI> Single =
        SingleInstance.Component<AudioSettingsUI>(InstancePolicy.SurvivesLoads | InstancePolicy.CreatedOnFirstUse);

    public SceneObject? audioSettingsPanel;
    public Canvas? targetCanvas;

    [RuntimeState]
    public bool isInitialized;

    /// <summary>The registered manager; without one, a new "AudioSettingsUI" object kept across scene loads.</summary>
    public static AudioSettingsUI? Instance => Single.Instance;

    public void ShowPanel()
    {
        // A panel made in an earlier scene was destroyed with it: make a new one here.
        if (isInitialized && audioSettingsPanel == null)
        {
            audioSettingsPanel = null;
            isInitialized = false;
        }

        if (!isInitialized)
        {
            Initialize();
        }

        if (audioSettingsPanel != null)
        {
            audioSettingsPanel.SetActive(true);
            audioSettingsPanel.Transform.SetAsLastSibling();
        }
    }

    public void HidePanel()
    {
        if (audioSettingsPanel != null)
        {
            audioSettingsPanel.SetActive(false);
        }
    }

    public void Close() => HidePanel();

    public void TogglePanel()
    {
        if (IsPanelVisible())
        {
            HidePanel();
        }
        else
        {
            ShowPanel();
        }
    }

    public bool IsPanelVisible() => audioSettingsPanel != null && audioSettingsPanel.ActiveSelf;

    protected override void Awake() => Single.Claim(this);

    protected override void OnDestroy()
    {
        if (audioSettingsPanel != null)
        {
            Destroy(audioSettingsPanel);
        }

        Single.Release(this);
    }

    private void Initialize()
    {
        if (audioSettingsPanel != null)
        {
            isInitialized = true;
            return;
        }

        Template? template = Resources.Load<Template>(PanelTemplate);
        if (template is null)
        {
            Log.Error("无法加载音频设置面板预制体！");
            return;
        }

        Canvas? canvas = ChooseCanvas();
        if (canvas is null)
        {
            Log.Error("没有指定Canvas且场景中未找到合适的Canvas！");
            return;
        }

        SceneObject? panel = Instantiate(template, canvas.Transform);
        if (panel is null)
        {
            return;
        }

        if (panel.GetComponent<RectTransform>() is { } rect)
        {
            rect.sizeDelta = PanelSize;
        }

        panel.SetActive(false);
        audioSettingsPanel = panel;
        isInitialized = true;
    }

    private Canvas? ChooseCanvas()
    {
        if (targetCanvas != null)
        {
            return targetCanvas;
        }

        if (SceneCanvas() is { } found)
        {
            return found;
        }

        SceneObject obj = SceneObject.Create(CanvasName);
        Canvas created = obj.AddComponent<Canvas>();
        created.renderMode = RenderMode.ScreenSpaceOverlay;
        obj.AddComponent<CanvasScaler>();
        obj.AddComponent<GraphicRaycaster>();
        return created;
    }

    /// <summary>
    /// The first overlay canvas of the current scene. Canvases kept across loads (the popups') are passed over,
    /// so the panel belongs to the scene it is shown in and draws with that scene's interface.
    /// </summary>
    private Canvas? SceneCanvas()
    {
        foreach (Canvas canvas in World?.FindObjectsOfType<Canvas>() ?? [])
        {
            if (canvas.renderMode == RenderMode.ScreenSpaceOverlay && !canvas.IsNested && !SurvivesLoads(canvas.SceneObject))
            {
                return canvas;
            }
        }

        return null;
    }

    private static bool SurvivesLoads(SceneObject obj)
    {
        for (Transform? t = obj.Transform; t is not null; t = t.Parent)
        {
            if (t.SceneObject.SurvivesSceneLoads)
            {
                return true;
            }
        }

        return false;
    }
}
