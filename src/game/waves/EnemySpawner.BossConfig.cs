using Quellmarch.Engine.Content;

namespace Quellmarch.Game.Waves;

public partial class EnemySpawner
{
    /// <summary>One entry of the boss catalogue.</summary>
    public sealed class BossConfig
    {
        public Template? bossPrefab;

        /// <summary>Shown for one second before the boss appears.</summary>
        public Template? warningPrefab;

        /// <summary>Only ever written to the log.</summary>
        public string bossName = "";

        public int minWave = 5;

        public float weight = 1f;

        /// <summary>Once drawn, never drawn again in this game.</summary>
        public bool isUnique;

        /// <summary>The boss only comes on waves that are a multiple of this; 0 counts as 1.</summary>
        public int requiredWaveMultiple = 1;
    }
}
