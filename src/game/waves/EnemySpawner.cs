using Quellmarch.Engine.Core;

namespace Quellmarch.Game.Waves;

// Surface agreed between the waves and rewards work; the waves owner fills in the behaviour.
public class EnemySpawner : Behaviour
{
    public int currentWave;

    public event Action<int>? OnWaveChanged;

    public void StartNextWave() => OnWaveChanged?.Invoke(++currentWave);

    public void RemoveEnemy(SceneObject enemy) => _ = enemy;
}
