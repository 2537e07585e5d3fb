namespace Quellmarch.Game.Rewards;

/// <summary>Which kind of offer the draw is showing.</summary>
public enum GachaType
{
    skill = 0,
    attr = 1,
}
