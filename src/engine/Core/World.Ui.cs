using Quellmarch.Engine.UI;

namespace Quellmarch.Engine.Core;

public sealed partial class World
{
    /// <summary>Canvases, widgets' event system and text measuring of this world.</summary>
    public UiSystem Ui { get; private set; } = null!;

    /// <summary>Measures label text; the headless default approximates widths, the desktop measures the real font.</summary>
    public ITextMeasurer TextMeasurer
    {
        get => Ui.TextMeasurer;
        set => Ui.TextMeasurer = value;
    }

    partial void InitializeUi()
    {
        Ui = new UiSystem(this);
        AddDrawPass(Ui);
    }

    partial void UpdateUi() => Ui.EventSystem.Process();
}
