namespace Quellmarch.Game.Waves;

public partial class EnemySpawner
{
    /// <summary>Growth factors; only the two base factors are applied, bosses are never scaled.</summary>
    public sealed class EnemyGrowthConfig
    {
        public float baseHealthMultiplier = 1f;

        public float baseAttackMultiplier = 1f;

        public float bossHealthMultiplier = 2f;

        public float bossAttackMultiplier = 2f;
    }
}
