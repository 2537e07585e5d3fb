using Quellmarch.Engine.UI;

namespace Localization;

/// <summary>A plain label's text by key, in the current language.</summary>
public class LocalizedText : LocalizedLabel
{
    [Quellmarch.Engine.Core.RuntimeState]
    public Label? uiText;

    protected override Label? Target => uiText;

    protected override void Awake() => uiText = GetComponent<Label>();
}
