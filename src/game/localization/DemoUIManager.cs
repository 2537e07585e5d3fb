/*
 * Connects a button and a label to the language manager. Start registers the click handler and
 * draws the label once; each click changes the language first and redraws afterwards, so the label
 * reads from the newly loaded table.
 */
using Quellmarch.Engine.Core;
using Quellmarch.Engine.UI;

namespace Localization;

/// <summary>Flips between the two languages with one button and shows the name of the current one.</summary>
public class DemoUIManager : Behaviour
{
    public const string CurrentLanguageKey = "current_language";

    public Button? switchLanguageButton;
    public Label? currentLanguageText;

    public void OnSwitchLanguageClick()
    {
        if (LanguageManager.Instance is { } language)
        {
            // A current value that is neither language also switches to Chinese.
            language.ChangeLanguage(language.currentLanguage == LanguageType.ChineseSimplified
                ? LanguageType.English
                : LanguageType.ChineseSimplified);
        }

        UpdateLanguageDisplay();
    }

    public void UpdateLanguageDisplay()
    {
        if (currentLanguageText is not null && LanguageManager.Instance is { } language)
        {
            // The table itself supplies the name, under this key.
            currentLanguageText.text = language.GetLocalizedText(CurrentLanguageKey);
        }
    }

    protected override void Start()
    {
        switchLanguageButton?.onClick.AddListener(OnSwitchLanguageClick);
        UpdateLanguageDisplay();
    }

    protected override void OnDestroy() => switchLanguageButton?.onClick.RemoveListener(OnSwitchLanguageClick);
}
