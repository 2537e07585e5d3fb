using Quellmarch.Engine.Core;

namespace Localization;

// Surface agreed between the localization, rewards and UI work; the localization owner fills in the behaviour.
public class LanguageManager : Behaviour
{
    public const string LANGUAGE_PREF_KEY = "SelectedLanguage";

    private LanguageType currentLanguage;

    public event Action<LanguageType>? OnLanguageChanged;

    public static LanguageManager? Instance => World.Current?.Services.Resolve<LanguageManager>("LanguageManager");

    public void ChangeLanguage(LanguageType newLanguage)
    {
        currentLanguage = newLanguage;
        OnLanguageChanged?.Invoke(newLanguage);
    }

    public LanguageType GetCurrentLanguage() => currentLanguage;

    public string GetLocalizedText(string key) => key;

    public string GetLocalizedText(string key, params object[] args) => string.Format(System.Globalization.CultureInfo.InvariantCulture, key, args);
}
