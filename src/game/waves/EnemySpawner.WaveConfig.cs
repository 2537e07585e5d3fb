using Quellmarch.Engine.Content;

namespace Quellmarch.Game.Waves;

public partial class EnemySpawner
{
    /// <summary>Settings of ordinary waves; boss waves take their minions from the same templates.</summary>
    public sealed class WaveConfig
    {
        public float duration = 30f;

        public float spawnInterval = 1f;

        /// <summary>Shown for one second where an ordinary unit is about to appear.</summary>
        public Template? warningPrefab;

        /// <summary>The ordinary kinds; a specific wave selects them by their index here.</summary>
        public List<Template?> enemyPrefabs = [];
    }
}
