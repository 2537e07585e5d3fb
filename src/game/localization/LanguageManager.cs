using System.Text.Json;
using Quellmarch.Engine.Content;
using Quellmarch.Engine.Core;
using Quellmarch.Engine.Logging;
using Quellmarch.Engine.Services;
using Quellmarch.Engine.Text;

namespace Localization;

/// <summary>
/// The interface texts of the current language, looked up by key. The player's choice is kept in the
/// settings store and restored at the next start; one manager serves the whole run.
/// </summary>
public class LanguageManager : Behaviour
{
    public const string LANGUAGE_PREF_KEY = "SelectedLanguage";

    private static readonly SingleInstance<LanguageManager> Single = SingleInstance.Component<LanguageManager>(
        InstancePolicy.SurvivesLoads | InstancePolicy.FoundInScenes | InstancePolicy.CreatedOnFirstUse,
        whenFound: found => found.InitializeLanguage(),
        whenCreated: created => created.InitializeLanguage());

    [RuntimeState]
    public LanguageType currentLanguage;

    private Dictionary<string, string>? currentLanguageMap;

    /// <summary>Raised with the new language once its table is loaded and the choice saved.</summary>
    public event Action<LanguageType>? OnLanguageChanged;

    /// <summary>Set while the application quits, so late callers get nothing instead of a new manager.</summary>
    public static bool ApplicationQuit
    {
        get => Single.ApplicationQuit;
        set => Single.ApplicationQuit = value;
    }

    /// <summary>
    /// The registered manager; else one found in the loaded scenes, else a new one kept across loads (either
    /// loads its table once more). Nothing while the application quits.
    /// </summary>
    public static LanguageManager? Instance => Single.Instance;

    public void ChangeLanguage(LanguageType newLanguage)
    {
        if (newLanguage == currentLanguage)
        {
            return;
        }

        currentLanguage = newLanguage;
        LoadLanguageData(newLanguage);
        Settings.SetInt(LANGUAGE_PREF_KEY, (int)newLanguage);
        Settings.Save();
        OnLanguageChanged?.Invoke(newLanguage);
    }

    public LanguageType GetCurrentLanguage() => currentLanguage;

    /// <summary>The text for <paramref name="key"/>; the key itself, with a warning, when the table lacks it.</summary>
    public string GetLocalizedText(string key)
    {
        if (key is not null && currentLanguageMap is not null && currentLanguageMap.TryGetValue(key, out string? text) && text is not null)
        {
            return text;
        }

        Log.Warning("Translation not found for key: " + key);
        return key ?? "";
    }

    /// <summary>The text for <paramref name="key"/> with <paramref name="args"/> in its placeholders; unformatted when they do not fit.</summary>
    public string GetLocalizedText(string key, params object[] args)
    {
        string text = GetLocalizedText(key);
        try
        {
            return NumberFormat.Compose(text, args ?? []);
        }
        catch (FormatException e)
        {
            Log.Error("Error formatting text for key " + key + ": " + e.Message);
            return text;
        }
    }

    /// <summary>Called once the application starts to quit.</summary>
    public void OnApplicationQuit()
    {
        ApplicationQuit = true;
        Single.Release(this);
    }

    protected override void Awake()
    {
        ApplicationQuit = false;
        if (!Single.Claim(this))
        {
            Log.Warning("Multiple instances of LanguageManager detected; destroying the duplicate on " + SceneObject.Name + ".");
            return;
        }

        if (World is { } world)
        {
            world.Quitting += OnApplicationQuit;
        }

        InitializeLanguage();
        Log.Info("LanguageManager initialized successfully.");
    }

    protected override void OnDestroy()
    {
        if (World is { } world)
        {
            world.Quitting -= OnApplicationQuit;
        }

        Single.Release(this);
        OnLanguageChanged = null;
        currentLanguageMap?.Clear();
        currentLanguageMap = null;
    }

    private void InitializeLanguage()
    {
        currentLanguage = (LanguageType)Settings.GetInt(LANGUAGE_PREF_KEY, 0);
        LoadLanguageData(currentLanguage);
    }

    private void LoadLanguageData(LanguageType languageType)
    {
        string path = LanguageConstants.GetLanguageFilePath(languageType);
        TextAsset? table = Resources.Load<TextAsset>(path);
        if (table is null)
        {
            Log.Error("Language file not found: " + path);
            currentLanguageMap = [];
            return;
        }

        try
        {
            currentLanguageMap = LanguageTable.Parse(table.Text);
            Log.Info("Successfully loaded language file: " + path);
        }
        catch (JsonException e)
        {
            Log.Error("Error parsing language file: " + path + "\n" + e.Message);
            currentLanguageMap = [];
        }
    }
}
