/*
 * Checks in the shipped scene that the quick-waves option puts one BossStand on each boss
 * template, and that a boss so equipped can't be killed in its first thirty seconds. The first
 * test spawns a boss by hand and hits it at chosen game times, with PlayUntil running the game in
 * between; the second loads the scene twice.
 */
using System.Numerics;
using Quellmarch.Engine.Core;
using Quellmarch.Engine.Hosting;
using Quellmarch.Game.Enemies;
using Quellmarch.Game.Waves;
using Quellmarch.TestSupport;

namespace Quellmarch.Game.Tests.Bosses;

/// <summary>Quick waves keep each boss on the field for its first thirty seconds, whatever hits it.</summary>
public sealed class QuickBossTests
{
    [Fact]
    public void A_quick_boss_survives_any_hit_for_thirty_seconds_and_falls_to_the_next_one_after()
    {
        using HeadlessHost host = GameHost.Scene("SampleScene", options: new Dictionary<string, string> { [QuickWaves.Option] = "" });
        GameHost.PickFirstCard(host);
        EnemySpawner director = host.World.FindObjectOfType<EnemySpawner>()!;
        Assert.All(director.bossConfigs, boss => Assert.Single(boss.bossPrefab!.Root.GetComponents<BossStand>()));
        SceneObject unit = EngineObject.Instantiate(director.bossConfigs[0].bossPrefab, new Vector3(20f, 0f, 0f), Quaternion.Identity)!;
        Enemy boss = unit.GetComponent<Enemy>()!;
        host.StepFrames(1);

        // Far more than the boss has: the stand must stop its health at 1 instead of letting it
        // die.
        boss.TakeDamage(1e9f);
        Assert.False(boss.isDead);
        Assert.Equal(1f, boss.curhealth);

        // Taken one frame after the spawn, which the gap between 29.5 and 30.1 easily covers.
        double born = host.World.Clock.GameTime;
        PlayUntil(host, born + 29.5);
        boss.TakeDamage(1e9f);
        Assert.False(boss.isDead);
        PlayUntil(host, born + 30.1);
        boss.TakeDamage(1e9f);
        Assert.True(boss.isDead);
    }

    /// <summary>Runs the game, taking the first card of each draw that pauses it, until the game time given.</summary>
    private static void PlayUntil(HeadlessHost host, double gameTime)
    {
        while (host.World.Clock.GameTime < gameTime)
        {
            // An open draw holds game time still, so without this click the loop would never end.
            if (host.World.Find("Draw/GachaResultWindow") is { ActiveInHierarchy: true })
            {
                Assert.True(host.Click("Draw/GachaResultWindow/Content/GachaCard"));
            }

            host.StepFrames(1);
        }
    }

    [Fact]
    public void Loading_the_scene_again_gives_each_boss_one_stand_only()
    {
        var quick = new Dictionary<string, string> { [QuickWaves.Option] = "" };
        using HeadlessHost host = GameHost.Scene("SampleScene", options: quick);
        // The second load in the same host must not add another stand to a template that already
        // has one.
        Assert.True(host.LoadScene("SampleScene"));
        host.StepFrames(1);

        EnemySpawner director = host.World.FindObjectOfType<EnemySpawner>()!;
        Assert.All(director.bossConfigs, boss => Assert.Single(boss.bossPrefab!.Root.GetComponents<BossStand>()));
    }
}
