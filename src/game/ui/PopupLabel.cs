using Localization;
using Quellmarch.Engine.Core;
using Quellmarch.Engine.UI;

namespace Quellmarch.Game.UI;

/// <summary>
/// Shows the language table's text for <see cref="key"/> on the label of its object, and follows language
/// changes: the fixed captions of the boxes and of the draw window (buttons, titles).
/// </summary>
public class PopupLabel : Behaviour
{
    public string key = "";

    private Label? label;
    private LanguageManager? language;

    protected override void Awake() => label = GetComponent<Label>();

    protected override void OnEnable()
    {
        language = LanguageManager.Instance;
        if (language is not null)
        {
            language.OnLanguageChanged += Redraw;
        }

        Redraw(language?.currentLanguage ?? LanguageType.ChineseSimplified);
    }

    protected override void OnDisable()
    {
        if (language is not null)
        {
            language.OnLanguageChanged -= Redraw;
            language = null;
        }
    }

    private void Redraw(LanguageType _)
    {
        if (label is not null && key.Length > 0 && language is not null)
        {
            label.text = language.GetLocalizedText(key);
        }
    }
}
