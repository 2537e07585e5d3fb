using Quellmarch.Engine.Content;
using Quellmarch.Game.Hero;

namespace Quellmarch.Game.Rewards;

/// <summary>One attribute boost: its name, icon and what applying it does to a hero.</summary>
public class AttributeEffectData
{
    public string? effectName;

    public string? description;

    public Sprite? icon;

    public ActionList<Player>? onApply;

    /// <summary>The nominal amount, for display; the effect itself lives in <see cref="onApply"/>.</summary>
    public float value;
}
