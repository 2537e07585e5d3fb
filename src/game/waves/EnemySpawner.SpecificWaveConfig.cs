using Quellmarch.Engine.Core;

namespace Quellmarch.Game.Waves;

public partial class EnemySpawner
{
    /// <summary>Overrides one wave: its timing, and which ordinary kinds it spawns.</summary>
    public sealed class SpecificWaveConfig
    {
        public float duration = 30f;

        /// <summary>Kept for the designer; a specific wave has no quota.</summary>
        public int enemyCount = 20;

        public float spawnInterval = 1f;

        /// <summary>One flag per ordinary kind; none set means every kind.</summary>
        [Serialized]
        private bool[]? selectedEnemies;

        /// <summary>Makes room for exactly <paramref name="count"/> kinds; a resize forgets the earlier choice.</summary>
        public void InitializeSelectedEnemies(int count)
        {
            if (selectedEnemies is null || selectedEnemies.Length != count)
            {
                selectedEnemies = new bool[Math.Max(count, 0)];
            }
        }

        public List<int> GetSelectedEnemyIndices()
        {
            var indices = new List<int>();
            if (selectedEnemies is null)
            {
                return indices;
            }

            for (int i = 0; i < selectedEnemies.Length; i++)
            {
                if (selectedEnemies[i])
                {
                    indices.Add(i);
                }
            }

            return indices;
        }

        public void SetEnemySelected(int index, bool selected)
        {
            if (selectedEnemies is not null && index >= 0 && index < selectedEnemies.Length)
            {
                selectedEnemies[index] = selected;
            }
        }

        public bool IsEnemySelected(int index) =>
            selectedEnemies is not null && index >= 0 && index < selectedEnemies.Length && selectedEnemies[index];
    }
}
