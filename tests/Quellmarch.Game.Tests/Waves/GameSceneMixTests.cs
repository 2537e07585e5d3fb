/*
 * Reads the wave settings of the loaded game scene and checks their progression without playing
 * any wave. KindsOf turns the indices a wave has selected into template names, and the tests
 * compare these and the spawn intervals from wave to wave.
 */
using Quellmarch.Engine.Content;
using Quellmarch.Engine.Hosting;
using Quellmarch.Game.Enemies;
using Quellmarch.Game.Waves;

namespace Quellmarch.Game.Tests.Waves;

/// <summary>The mix of kinds the game scene's twenty waves bring, as its document sets it.</summary>
public sealed class GameSceneMixTests : IDisposable
{
    private readonly HeadlessHost host = GameHost.Scene("SampleScene", seed: 3);

    public void Dispose() => host.Dispose();

    private EnemySpawner Director => host.World.FindObjectOfType<EnemySpawner>()!;

    /// <summary>
    /// Takes wave numbers from 1, hence the wave - 1. The selected indices point into the shared
    /// enemyPrefabs list, so reordering that list changes the kinds of every wave that selects by
    /// index.
    /// </summary>
    private List<string> KindsOf(int wave)
    {
        List<Template?> prefabs = Director.normalWaveConfig.enemyPrefabs;
        return Director.waveConfigs![wave - 1]!.GetSelectedEnemyIndices().Select(i => prefabs[i]!.Root.Name).Distinct().ToList();
    }

    [Fact]
    public void Every_wave_picks_its_kinds_starting_with_brutes_and_archers_and_adding_a_kind_or_two_at_a_time()
    {
        Assert.Equal(20, Director.waveConfigs!.Count);
        Assert.Equal(["Melee", "Archer"], KindsOf(1));

        var met = new HashSet<string>();
        foreach (int wave in Enumerable.Range(1, 20))
        {
            List<string> kinds = KindsOf(wave);
            Assert.NotEmpty(kinds);
            // Counted before the wave's kinds join met. Wave 1 starts from an empty set, so its
            // two kinds already reach the limit.
            int fresh = kinds.Count(k => !met.Contains(k));
            Assert.True(fresh <= 2, "wave " + wave + " brings " + fresh + " new kinds at once");
            met.UnionWith(kinds);
        }

        string[] all = Director.normalWaveConfig.enemyPrefabs.Select(t => t!.Root.Name).Distinct().ToArray();
        Assert.Equal(10, all.Length);
        Assert.Equal(all.Order(), met.Order());
        // All ten kinds have turned up by wave 12, and the last eight waves only mix known ones.
        Assert.Equal(all.Order(), Enumerable.Range(1, 12).SelectMany(KindsOf).Distinct().Order());
    }

    [Fact]
    public void Units_come_faster_wave_by_wave_and_every_kind_is_an_enemy_the_growth_reaches()
    {
        List<float> intervals = Director.waveConfigs!.Select(w => w!.spawnInterval).ToList();
        for (int i = 1; i < intervals.Count; i++)
        {
            Assert.True(intervals[i] <= intervals[i - 1], "wave " + (i + 1) + " is slower than the one before");
        }

        // The last interval is at most 40 % of the first: a first wave at 1 s needs a last one at
        // 0.4 s or less.
        Assert.True(intervals[0] >= 2.5f * intervals[^1]);
        Assert.All(Director.normalWaveConfig.enemyPrefabs, t => Assert.NotNull(t!.GetComponent<Enemy>()));
    }
}
