using Localization;
using Quellmarch.Engine.Core;
using Quellmarch.Engine.UI;

namespace Quellmarch.Game.UI;

/// <summary>
/// A label of the boxes that writes its text in the current language, and again whenever the language changes
/// while its object is enabled.
/// </summary>
public abstract class LanguageFollower : Behaviour
{
    protected Label? Label { get; private set; }

    /// <summary>The language manager while the object is enabled; null when there is none.</summary>
    protected LanguageManager? Language { get; private set; }

    protected override void Awake() => Label = GetComponent<Label>();

    protected override void OnEnable()
    {
        Language = LanguageManager.Instance;
        if (Language is not null)
        {
            Language.OnLanguageChanged += Redraw;
        }

        Redraw(Language?.currentLanguage ?? LanguageType.ChineseSimplified);
    }

    protected override void OnDisable()
    {
        if (Language is not null)
        {
            Language.OnLanguageChanged -= Redraw;
            Language = null;
        }
    }

    protected abstract void Redraw(LanguageType language);
}
