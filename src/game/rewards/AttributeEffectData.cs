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

    /// <summary>The nominal amount; no rule reads it (the attack-speed boost's 0.25 is not what a pick gives).</summary>
    public float value;

    /// <summary>What applying the boost adds to the hero's statistic; the effect and the card's text both read it.</summary>
    public float amount;
}
