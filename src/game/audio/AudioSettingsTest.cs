/*
 * Start builds the button in code, on a canvas it finds or on one of its own, then asks
 * AudioManager for the music. A click passes to AudioSettingsUI to toggle the panel and then plays
 * the test sound. Both managers are reached through Instance at the moment of use, so this object
 * keeps no reference to them.
 */
using System.Numerics;
using Quellmarch.Engine.Core;
using Quellmarch.Engine.Maths;
using Quellmarch.Engine.UI;

namespace Quellmarch.Game.Audio;

/// <summary>Builds a settings button in the top-right corner that opens and closes the audio panel, and starts the menu music.</summary>
public class AudioSettingsTest : Behaviour
{
    public const string Caption = "音频设置";
    public const string Music = "Falling Leaves";

    [RuntimeState]
    public Button? settingsButton;

    protected override void Start()
    {
        Canvas canvas = World?.FindObjectOfType<Canvas>() ?? CreateCanvas();

        SceneObject button = SceneObject.Create("SettingsButton", canvas.Transform);
        RectTransform rect = RectTransform.Of(button);
        // Anchors and pivot all sit at (1, 1), so the position counts from the canvas's top-right
        // corner: -20, -20 leaves a margin of 20, and the button spans 140 to 20 units from the
        // right edge.
        rect.anchorMin = Vector2.One;
        rect.anchorMax = Vector2.One;
        rect.pivot = Vector2.One;
        rect.sizeDelta = new Vector2(120f, 40f);
        rect.AnchoredPosition = new Vector2(-20f, -20f);
        button.AddComponent<Image>().color = new Color(0.2f, 0.2f, 0.2f, 1f);
        settingsButton = button.AddComponent<Button>();

        SceneObject text = SceneObject.Create("Text", button.Transform);
        RectTransform textRect = RectTransform.Of(text);
        textRect.Stretch();
        Label label = text.AddComponent<Label>();
        label.text = Caption;
        label.color = Color.White;
        label.alignment = TextAnchor.MiddleCenter;
        label.fontSize = 20f;

        settingsButton.onClick.AddListener(OnSettingsClick);
        AudioManager.Instance?.PlayBGM(Music, true);
    }

    protected override void OnDestroy() => settingsButton?.onClick.RemoveAllListeners();

    private static void OnSettingsClick()
    {
        AudioSettingsUI.Instance?.TogglePanel();
        AudioManager.Instance?.PlaySFX(AudioSettingsPanel.TestSound);
    }

    private static Canvas CreateCanvas()
    {
        SceneObject obj = SceneObject.Create("Canvas");
        Canvas canvas = obj.AddComponent<Canvas>();
        // When AudioSettingsUI searches the scene it accepts only overlay canvases, so this mode
        // lets the panel share this canvas.
        canvas.renderMode = RenderMode.ScreenSpaceOverlay;
        obj.AddComponent<CanvasScaler>();
        obj.AddComponent<GraphicRaycaster>();
        return canvas;
    }
}
