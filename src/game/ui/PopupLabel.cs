using Localization;

namespace Quellmarch.Game.UI;

/// <summary>
/// Shows the language table's text for <see cref="key"/> on the label of its object, and follows language
/// changes: the fixed captions of the boxes and of the draw window (buttons, titles).
/// </summary>
public class PopupLabel : LanguageFollower
{
    public string key = "";

    protected override void Redraw(LanguageType language)
    {
        if (Label is not null && key.Length > 0 && Language is not null)
        {
            Label.text = Language.GetLocalizedText(key);
        }
    }
}
