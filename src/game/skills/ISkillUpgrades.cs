namespace Quellmarch.Game.Skills;

/// <summary>
/// An executor whose upgrades live on its template. Templates stay loaded for the whole process, so a new
/// game clears them; otherwise a restarted run would start with the last run's upgrades.
/// </summary>
public interface ISkillUpgrades
{
    void ClearUpgrades();
}
