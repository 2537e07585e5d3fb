/*
 * Covers the per-kind selection flags of a specific wave, first on a bare record and then through
 * a director. The first test drives sizing and index checks by hand. The second spawns a director
 * with two kinds and expects it to size its records itself.
 */
using Quellmarch.Engine.Core;
using Quellmarch.Game.Waves;

namespace Quellmarch.Game.Tests.Waves;

public sealed class SpecificWaveConfigTests
{
    [Fact]
    public void Flags_are_sized_once_per_kind_and_out_of_range_indices_are_ignored()
    {
        var entry = new EnemySpawner.SpecificWaveConfig();
        Assert.Empty(entry.GetSelectedEnemyIndices());
        // No flags exist before sizing, so even index 0 is out of range and the call changes
        // nothing.
        entry.SetEnemySelected(0, true);
        Assert.False(entry.IsEnemySelected(0));

        entry.InitializeSelectedEnemies(3);
        entry.SetEnemySelected(2, true);
        entry.SetEnemySelected(3, true);
        entry.SetEnemySelected(-1, true);
        Assert.Equal([2], entry.GetSelectedEnemyIndices());
        Assert.False(entry.IsEnemySelected(3));
        Assert.False(entry.IsEnemySelected(-1));

        // The size is unchanged, so flag 2 survives; going to 4 below discards all the flags.
        entry.InitializeSelectedEnemies(3);
        Assert.True(entry.IsEnemySelected(2));

        entry.InitializeSelectedEnemies(4);
        Assert.Empty(entry.GetSelectedEnemyIndices());
    }

    [Fact]
    public void A_director_gives_every_specific_wave_one_flag_per_kind_when_it_is_created()
    {
        using var host = new Engine.Hosting.HeadlessHost();
        var kept = new EnemySpawner.SpecificWaveConfig();
        kept.InitializeSelectedEnemies(2);
        kept.SetEnemySelected(1, true);
        var resized = new EnemySpawner.SpecificWaveConfig();
        resized.InitializeSelectedEnemies(5);
        resized.SetEnemySelected(0, true);

        var obj = new SceneObject("EnemySpawner");
        EnemySpawner director = obj.AddComponent<EnemySpawner>();
        director.normalWaveConfig.enemyPrefabs = [WaveField.EnemyTemplate("A"), WaveField.EnemyTemplate("B")];
        // Two kinds are configured: kept already has two flags and retains its choice, the null
        // entry must be tolerated, and resized goes from five flags to two and loses its choice.
        director.waveConfigs = [kept, null, resized];
        host.World.Spawn(obj);

        Assert.Equal([1], kept.GetSelectedEnemyIndices());
        Assert.Empty(resized.GetSelectedEnemyIndices());
        resized.SetEnemySelected(1, true);
        // Index 2 fitted the former five flags but lies outside the present two, so only index 1
        // is selected.
        resized.SetEnemySelected(2, true);
        Assert.Equal([1], resized.GetSelectedEnemyIndices());
    }
}
