namespace Quellmarch.Game.Waves;

/// <summary>The kinds one wave of the category spawner brings.</summary>
public class Wave
{
    public List<EnemyType> enemyTypes = [];
}
