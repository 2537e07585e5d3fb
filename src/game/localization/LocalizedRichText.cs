using Quellmarch.Engine.UI;

namespace Localization;

/// <summary>A rich-text label's text by key, in the current language.</summary>
public class LocalizedRichText : LocalizedLabel
{
    [Quellmarch.Engine.Core.RuntimeState]
    public Label? richLabel;

    protected override Label? Target => richLabel;

    protected override void Awake() => richLabel = GetComponent<Label>();
}
