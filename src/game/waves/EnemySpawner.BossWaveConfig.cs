namespace Quellmarch.Game.Waves;

public partial class EnemySpawner
{
    /// <summary>Minion settings of boss waves.</summary>
    public sealed class BossWaveConfig
    {
        public float minionsSpawnInterval = 2f;

        /// <summary>The most non-boss units alive at once in a boss wave.</summary>
        public int maxMinionsCount = 10;
    }
}
