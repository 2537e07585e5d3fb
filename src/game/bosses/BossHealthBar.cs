using Quellmarch.Engine.Core;
using Quellmarch.Engine.Text;
using Quellmarch.Engine.UI;

namespace Quellmarch.Game.Bosses;

/// <summary>
/// The health bar every boss shares: the child "BossHealth" of the object tagged "UI", with a label on
/// "healthText" and a slider on "Slider".
/// </summary>
internal readonly record struct BossHealthBar(SceneObject? Canvas, Label? Text, Slider? Slider)
{
    private const string BarName = "BossHealth";
    private const string TextName = "healthText";
    private const string SliderName = "Slider";

    public static BossHealthBar Find(World? world)
    {
        SceneObject? canvas = world?.FindWithTag("UI")?.FindChild(BarName);
        if (canvas is null)
        {
            return default;
        }

        return new BossHealthBar(
            canvas,
            canvas.FindChild(TextName)?.GetComponent<Label>(),
            canvas.FindChild(SliderName)?.GetComponent<Slider>());
    }

    /// <summary>
    /// Shows the bar with its slider: a boss that died before may have hidden either, and the next boss must
    /// not inherit an empty frame. Returns the parts, for the boss's own fields.
    /// </summary>
    public (SceneObject? Canvas, Label? Text, Slider? Slider) Show()
    {
        if (EngineObject.IsAlive(Slider))
        {
            Slider!.SceneObject.SetActive(true);
        }

        if (EngineObject.IsAlive(Canvas))
        {
            Canvas!.SetActive(true);
        }

        return (Canvas, Text, Slider);
    }

    /// <summary>
    /// A bar without its label still follows the health on its slider. <paramref name="shown"/> remembers the
    /// health last written (start it at NaN), so a bar refreshed every frame writes its text only when the health changed.
    /// </summary>
    public static void Refresh(Slider? slider, Label? text, float current, float maximum, ref float shown)
    {
        if (!EngineObject.IsAlive(slider))
        {
            return;
        }

        slider!.Value = maximum > 0f ? current / maximum : 0f;
        if (EngineObject.IsAlive(text) && current != shown)
        {
            text!.text = NumberFormat.Compose("{0}", current);
            shown = current;
        }
    }
}
