/*
 * Keeps a dropdown and the language manager in step in both directions. Start fills the options
 * before it subscribes to either side; a choice then goes to ChangeLanguage, and a change reported
 * by the manager moves the selection. The isInitializing flag marks selections made by code, so
 * they are not taken for the player's choice.
 */
using Quellmarch.Engine.Core;
using Quellmarch.Engine.UI;

namespace Localization;

/// <summary>Lets the player choose the interface language from a dropdown, and follows changes made elsewhere.</summary>
public class LanguageDropdown : Behaviour
{
    /// <summary>
    /// A language's position here is its option index; Fill and both handlers rely on this one
    /// order.
    /// </summary>
    private static readonly LanguageType[] Languages = SortedLanguages();

    [RuntimeState]
    public Dropdown? dropdown;

    [RuntimeState]
    public bool isInitializing;

    private LanguageManager? subscribed;

    public static string GetLanguageDisplayName(LanguageType language) => language switch
    {
        LanguageType.ChineseSimplified => "简体中文",
        LanguageType.English => "English",
        _ => language.ToString(),
    };

    public void OnDropdownValueChanged(int index)
    {
        if (isInitializing || index < 0 || index >= Languages.Length)
        {
            return;
        }

        LanguageManager.Instance?.ChangeLanguage(Languages[index]);
    }

    public void OnLanguageChanged(LanguageType language)
    {
        int index = Array.IndexOf(Languages, language);
        if (dropdown is null || index < 0 || dropdown.Value == index)
        {
            return;
        }

        // If the assignment raises onValueChanged, OnDropdownValueChanged sees the flag and
        // returns without requesting another change.
        isInitializing = true;
        dropdown.Value = index;
        isInitializing = false;
    }

    protected override void Start()
    {
        dropdown = GetComponent<Dropdown>();
        if (dropdown is null)
        {
            return;
        }

        Fill(dropdown);
        // Remembered so that OnDestroy unsubscribes from this same manager; asking for Instance
        // there could create a new one.
        subscribed = LanguageManager.Instance;
        if (subscribed is not null)
        {
            subscribed.OnLanguageChanged += OnLanguageChanged;
        }

        dropdown.onValueChanged.AddListener(OnDropdownValueChanged);
    }

    protected override void OnDestroy()
    {
        if (subscribed is not null)
        {
            subscribed.OnLanguageChanged -= OnLanguageChanged;
            subscribed = null;
        }

        dropdown?.onValueChanged.RemoveListener(OnDropdownValueChanged);
    }

    private static LanguageType[] SortedLanguages()
    {
        LanguageType[] all = Enum.GetValues<LanguageType>();
        Array.Sort(all, (a, b) => ((int)a).CompareTo((int)b));
        return all;
    }

    private void Fill(Dropdown target)
    {
        isInitializing = true;
        target.options.Clear();
        foreach (LanguageType language in Languages)
        {
            target.options.Add(GetLanguageDisplayName(language));
        }

        LanguageType current = LanguageManager.Instance?.currentLanguage ?? LanguageType.ChineseSimplified;
        // IndexOf gives -1 for a stored value outside the enum; the first option is then selected.
        target.Value = Math.Max(0, Array.IndexOf(Languages, current));
        target.RefreshShownValue();
        isInitializing = false;
    }
}
