using Quellmarch.Engine.Core;
using Quellmarch.Engine.Logging;
using Quellmarch.Engine.UI;

namespace Localization;

/// <summary>
/// Shows the text of <see cref="textKey"/> in the current language on the label of its object and redraws
/// it whenever the language changes while it is enabled (enabling redraws too).
/// </summary>
public abstract class LocalizedLabel : Behaviour
{
    public string? textKey;

    private LanguageManager? subscribed;

    /// <summary>The label this component drives.</summary>
    protected abstract Label? Target { get; }

    public void SetTextKey(string key)
    {
        if (string.Equals(key, textKey, StringComparison.Ordinal))
        {
            return;
        }

        textKey = key;
        UpdateText();
    }

    public string? GetTextKey() => textKey;

    public void UpdateText()
    {
        if (string.IsNullOrEmpty(textKey))
        {
            Log.Warning("Text key is empty on " + SceneObject.Name);
            return;
        }

        if (Target is { } label && LanguageManager.Instance is { } language)
        {
            label.text = language.GetLocalizedText(textKey);
        }
    }

    protected override void OnEnable()
    {
        subscribed = LanguageManager.Instance;
        if (subscribed is not null)
        {
            subscribed.OnLanguageChanged += OnLanguageChanged;
        }

        UpdateText();
    }

    // Only the manager it subscribed to is left: asking for the instance here would build a new manager, or
    // warn once per label, while a scene or the whole game is being taken down.
    protected override void OnDisable()
    {
        if (subscribed is not null)
        {
            subscribed.OnLanguageChanged -= OnLanguageChanged;
            subscribed = null;
        }
    }

    private void OnLanguageChanged(LanguageType language) => UpdateText();
}
