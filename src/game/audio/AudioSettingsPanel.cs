using System.Globalization;
using Quellmarch.Engine.Content;
using Quellmarch.Engine.Core;
using Quellmarch.Engine.Input;
using Quellmarch.Engine.UI;

namespace Quellmarch.Game.Audio;

/// <summary>
/// The music and effect volumes on two sliders and their on/off switches on two toggles. Every change
/// reaches the audio manager at once and is saved in the settings store.
/// </summary>
public class AudioSettingsPanel : Behaviour
{
    public const string BGM_VOLUME_KEY = "BGMVolume";
    public const string SFX_VOLUME_KEY = "SFXVolume";
    public const string BGM_ENABLED_KEY = "BGMEnabled";
    public const string SFX_ENABLED_KEY = "SFXEnabled";
    public const string TestSound = "button_click";

    public Slider? bgmSlider;
    public Slider? sfxSlider;
    public Toggle? bgmToggle;
    public Toggle? sfxToggle;
    public Label? bgmVolumeText;
    public Label? sfxVolumeText;

    private SceneObject? selectedBefore;

    /// <summary>
    /// Hands the audio manager the stored choices: each volume when its switch is on, 0 when it is off. The
    /// manager takes them when it starts, so a player who muted the music never hears it at full volume.
    /// </summary>
    public static void ApplySavedSettings(AudioManager? manager)
    {
        if (manager is null)
        {
            return;
        }

        manager.SetBGMVolume(IsOn(BGM_ENABLED_KEY) ? Settings.GetFloat(BGM_VOLUME_KEY, 1f) : 0f);
        manager.SetSFXVolume(IsOn(SFX_ENABLED_KEY) ? Settings.GetFloat(SFX_VOLUME_KEY, 1f) : 0f);
    }

    /// <summary>"{0}%" of the volume, rounded to a whole percent with halves to the even neighbour.</summary>
    public static string FormatPercent(float volume) =>
        ((int)Math.Round(volume * 100f, MidpointRounding.ToEven)).ToString(CultureInfo.InvariantCulture) + "%";

    public void OnBGMVolumeChanged(float volume)
    {
        ShowVolume(bgmVolumeText, volume);
        if (bgmToggle is null || bgmToggle.IsOn)
        {
            AudioManager.Instance?.SetBGMVolume(volume);
        }

        Settings.SetFloat(BGM_VOLUME_KEY, volume);
        Settings.Save();
    }

    public void OnSFXVolumeChanged(float volume)
    {
        ShowVolume(sfxVolumeText, volume);
        if (sfxToggle is null || sfxToggle.IsOn)
        {
            AudioManager.Instance?.SetSFXVolume(volume);
        }

        Settings.SetFloat(SFX_VOLUME_KEY, volume);
        Settings.Save();
    }

    public void OnBGMToggleChanged(bool isOn)
    {
        AudioManager.Instance?.SetBGMVolume(isOn ? SliderValue(bgmSlider, BGM_VOLUME_KEY) : 0f);
        Settings.SetInt(BGM_ENABLED_KEY, isOn ? 1 : 0);
        Settings.Save();
    }

    public void OnSFXToggleChanged(bool isOn)
    {
        AudioManager.Instance?.SetSFXVolume(isOn ? SliderValue(sfxSlider, SFX_VOLUME_KEY) : 0f);
        Settings.SetInt(SFX_ENABLED_KEY, isOn ? 1 : 0);
        Settings.Save();
    }

    public void ClosePanel() => SceneObject.SetActive(false);

    public void PlayTestSFX() => AudioManager.Instance?.PlaySFX(TestSound);

    protected override void OnEnable()
    {
        // Keyboard and gamepad players land on the first control and go back where they were on closing.
        if (World is { } world)
        {
            selectedBefore = world.Ui.EventSystem.CurrentSelectedGameObject;
            ((Selectable?)bgmSlider ?? bgmToggle)?.Select();
        }
    }

    protected override void Start()
    {
        Show(bgmSlider, bgmToggle, bgmVolumeText, BGM_VOLUME_KEY, BGM_ENABLED_KEY);
        Show(sfxSlider, sfxToggle, sfxVolumeText, SFX_VOLUME_KEY, SFX_ENABLED_KEY);
        ApplySavedSettings(AudioManager.Instance);
        bgmSlider?.onValueChanged.AddListener(OnBGMVolumeChanged);
        sfxSlider?.onValueChanged.AddListener(OnSFXVolumeChanged);
        bgmToggle?.onValueChanged.AddListener(OnBGMToggleChanged);
        sfxToggle?.onValueChanged.AddListener(OnSFXToggleChanged);
    }

    protected override void Update()
    {
        if (GameInput.GetKeyDown(Key.Escape) || GameInput.GetKeyDown(Key.GamepadB))
        {
            ClosePanel();
        }
    }

    protected override void OnDisable()
    {
        if (World is { } world && selectedBefore is { IsDestroyed: false, ActiveInHierarchy: true } before)
        {
            world.Ui.EventSystem.SetSelectedGameObject(before);
        }

        selectedBefore = null;
    }

    protected override void OnDestroy()
    {
        bgmSlider?.onValueChanged.RemoveListener(OnBGMVolumeChanged);
        sfxSlider?.onValueChanged.RemoveListener(OnSFXVolumeChanged);
        bgmToggle?.onValueChanged.RemoveListener(OnBGMToggleChanged);
        sfxToggle?.onValueChanged.RemoveListener(OnSFXToggleChanged);
    }

    private static bool IsOn(string key) => Settings.GetInt(key, 1) == 1;

    private static float SliderValue(Slider? slider, string key) => slider?.Value ?? Settings.GetFloat(key, 1f);

    private static void Show(Slider? slider, Toggle? toggle, Label? label, string volumeKey, string enabledKey)
    {
        float volume = Settings.GetFloat(volumeKey, 1f);
        if (slider is not null)
        {
            slider.minValue = 0f;
            slider.maxValue = 1f;
            slider.SetValueWithoutNotify(volume);
        }

        toggle?.SetIsOnWithoutNotify(IsOn(enabledKey));
        ShowVolume(label, slider?.Value ?? volume);
    }

    private static void ShowVolume(Label? label, float volume)
    {
        if (label is not null)
        {
            label.text = FormatPercent(volume);
        }
    }
}
