/*
 * Runs WaveSpawner in a headless game and checks it through its counters, labels, log and the
 * units it brings. Most tests call Spawner, which configures the component before its object
 * enters the world, then step the host and look at Alive, the updates counter or the appeared list
 * that Watch fills. List building and shuffling are static and are called without a spawner, while
 * category picks go to GetEnemyPrefab on an instance. The test runner makes a new instance for
 * each test, so the host, the list and the counter are not carried over between tests.
 */
using System.Numerics;
using Localization;
using Quellmarch.Engine.Content;
using Quellmarch.Engine.Core;
using Quellmarch.Engine.Hosting;
using Quellmarch.Engine.Logging;
using Quellmarch.Engine.UI;
using Quellmarch.Game.Enemies;
using Quellmarch.Game.Waves;

namespace Quellmarch.Game.Tests.Waves;

/// <summary>The category spawner on the game's language tables, with units and markers built in code.</summary>
public sealed class CategorySpawnerTests : IDisposable
{
    private readonly HeadlessHost host = GameHost.Boot(seed: 11);
    /// <summary>
    /// Time is the game time after the frame in which the unit was first seen, so differences
    /// between entries are exact only to a frame.
    /// </summary>
    private readonly List<(string Name, Vector3 At, float Time)> appeared = [];
    private int updates;

    /// <summary>
    /// At 0.02 s a frame, the half-second marker lasts 25 frames and StepFrames(45) covers 0.9 s.
    /// </summary>
    public CategorySpawnerTests() => host.FrameDelta = 0.02f;

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The unit is kept from moving, so its position still tells where it appeared. Without the
    /// Enemy component it is an object the spawner can place but cannot see die.
    /// </summary>
    private static Template Unit(string name, bool withEnemy = true)
    {
        var root = new SceneObject(name);
        if (withEnemy)
        {
            root.AddComponent<Enemy>().canMove = false;
        }

        return new Template(root);
    }

    private static Template Marker() => new(new SceneObject("Marker"));

    private static EnemyType Kind(Template? prefab, int quantity, bool elite = false, bool boss = false) =>
        new() { prefab = prefab, quantity = quantity, isElite = elite, isBoss = boss };

    private static Label Label(string name)
    {
        SceneObject obj = SceneObject.Create(name);
        obj.AddComponent<RectTransform>();
        return obj.AddComponent<Label>();
    }

    /// <summary>
    /// The test's own settings are applied after the defaults, so they win, and before World.Spawn,
    /// so the spawner starts with them in place. The counter is hooked up before that too and
    /// misses no wave.
    /// </summary>
    private WaveSpawner Spawner(Action<WaveSpawner>? configure = null)
    {
        var obj = new SceneObject("WaveSpawner");
        WaveSpawner spawner = obj.AddComponent<WaveSpawner>();
        spawner.spawnAreaMin = new Vector2(-10f, -10f);
        spawner.spawnAreaMax = new Vector2(10f, 10f);
        spawner.warningPrefab = Marker();
        spawner.warningDuration = 0.5f;
        spawner.OnWaveUpdated += () => updates++;
        configure?.Invoke(spawner);
        host.World.Spawn(obj);
        return spawner;
    }

    /// <summary>
    /// Builds a new array on each read. A caller that kills units one after another must keep one
    /// copy, because the next read leaves out the dead.
    /// </summary>
    private Enemy[] Alive => host.World.FindObjectsOfType<Enemy>().Where(e => !e.isDead).ToArray();

    /// <summary>Steps frame by frame, writing down each unit the frame brought.</summary>
    private void Watch(float seconds)
    {
        // Units already in the field are marked as seen, so only those that arrive during this
        // watch are written down.
        var seen = new HashSet<Enemy>(host.World.FindObjectsOfType<Enemy>());
        for (float t = 0f; t < seconds; t += host.FrameDelta)
        {
            host.StepFrames(1);
            foreach (Enemy enemy in host.World.FindObjectsOfType<Enemy>())
            {
                if (seen.Add(enemy))
                {
                    appeared.Add((enemy.Name, enemy.Transform.Position, Engine.Timing.Time.GameTime));
                }
            }
        }
    }

    [Fact]
    public void With_no_waves_configured_it_runs_twenty_empty_waves_and_says_all_are_done()
    {
        Label timer = Label("Timer");
        Label remaining = Label("Remaining");
        WaveSpawner spawner = Spawner(s =>
        {
            s.timerText = timer;
            s.enemiesRemainingText = remaining;
        });

        // Leaves 45 / 20 = 2.25 frames for each empty wave, which have nothing to spawn and nobody
        // to wait for.
        host.StepFrames(45);

        // The spawner had no waves of its own: a list shorter than twenty still plays as twenty,
        // which is also why a single configured wave shows as 1/20 further down.
        Assert.Equal(20, spawner.TotalWaves);
        Assert.Equal(20, updates);
        Assert.True(spawner.IsFinalWave);
        Assert.Equal("所有波次已完成！", timer.text);
        Assert.False(remaining.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_longer_list_of_waves_is_kept_whole()
    {
        WaveSpawner spawner = Spawner(s => s.waves = Enumerable.Range(0, 25).Select(_ => new Wave()).ToList());

        host.StepFrames(60);

        Assert.Equal(25, spawner.TotalWaves);
        Assert.Equal(25, updates);
    }

    [Fact]
    public void The_spawn_list_repeats_each_kind_by_its_quantity_and_skips_kinds_without_a_template_or_quantity()
    {
        Template a = Unit("A");
        Template b = Unit("B");
        Template c = Unit("C");
        // Only A and C add entries, 2 + 4 = 6, in the order of the kinds. Quantities of 0 and -2
        // and the null template add nothing.
        var wave = new Wave { enemyTypes = [Kind(a, 2), Kind(b, 0), Kind(c, 4), Kind(null, 3), Kind(b, -2)] };

        List<Template?> list = WaveSpawner.BuildSpawnList(wave);

        Assert.Equal([a, a, c, c, c, c], list);
    }

    [Fact]
    public void The_shuffle_is_a_reordering_from_a_fresh_generator_each_time_and_repeats_under_the_same_seed()
    {
        List<Template?> list = Enumerable.Range(0, 12).Select(i => (Template?)Unit("U" + i)).ToList();

        host.Seed(4);
        // The input list must stay as it is: a shuffle in place would make the comparison of list
        // with first compare a list with itself. Both calls run under one seeding and still
        // differ, and seeding with 4 again brings the first order back.
        List<Template?> first = WaveSpawner.Shuffled(list);
        List<Template?> second = WaveSpawner.Shuffled(list);
        host.Seed(4);
        List<Template?> again = WaveSpawner.Shuffled(list);

        // Sorting both sides by name leaves out the order, so this checks that no unit was lost,
        // added or doubled.
        Assert.Equal(list.OrderBy(t => t!.Root.Name), first.OrderBy(t => t!.Root.Name));
        Assert.NotEqual(list, first);
        Assert.NotEqual(first, second);
        Assert.Equal(first, again);
    }

    [Fact]
    public void Units_come_one_at_a_time_each_after_its_marker_in_bursts_of_two_to_five()
    {
        var markers = new List<Vector3>();
        WaveSpawner spawner = Spawner(s => s.waves = [new Wave { enemyTypes = [Kind(Unit("A"), 9), Kind(Unit("B"), 5)] }]);

        // Time enough for the slowest case: 14 units at 0.6 s each and seven bursts of two with
        // six breaks of 0.5 s come to about 11.4 s.
        Watch(16f);

        Assert.Equal(14, appeared.Count);
        Assert.Equal(9, appeared.Count(u => u.Name == "A"));
        var gaps = new List<float>();
        for (int i = 1; i < appeared.Count; i++)
        {
            // Arrivals are seen only at frame ends, so the windows below allow 0.01 s under and
            // 0.04 s, two frames, over the nominal ranges.
            gaps.Add(appeared[i].Time - appeared[i - 1].Time);
        }

        // Within a burst: the marker's half second and 0.05 .. 0.1 s; between bursts 0.3 .. 0.5 s more.
        Assert.All(gaps, g => Assert.True(g is (>= 0.54f and <= 0.64f) or (>= 0.84f and <= 1.14f), "gap " + g));
        int run = 1;
        foreach (float gap in gaps)
        {
            // 0.7 s lies between the two windows and tells a step within a burst from a break.
            // Gaps of 0.56, 0.58 and 0.95 s give runs of 2, 3 and 1, the last being the unit that
            // opens the next burst.
            run = gap < 0.7f ? run + 1 : 1;
            Assert.True(run <= 5, "a burst of more than five");
        }

        Assert.Contains(gaps, g => g > 0.7f);
        Assert.Equal(14, spawner.RemainingEnemies);
    }

    [Fact]
    public void A_marker_stands_where_each_unit_appears_for_the_warning_time_before_it()
    {
        Template marker = Marker();
        Spawner(s =>
        {
            s.warningPrefab = marker;
            s.waves = [new Wave { enemyTypes = [Kind(Unit("A"), 1)] }];
        });

        host.StepFrames(2);
        SceneObject placed = Assert.Single(host.World.LiveObjects, o => o.Name == "Marker");
        Assert.Empty(Alive);
        // Together with the two frames this makes 0.49 s, just short of the half-second warning.
        // The next 0.1 s passes it.
        host.Step(0.45f);
        Assert.Empty(Alive);
        host.Step(0.1f);
        Enemy unit = Assert.Single(Alive);
        Assert.Equal(placed.Transform.Position, unit.Transform.Position);
        Assert.Equal(0f, unit.Transform.Position.Y);
    }

    [Fact]
    public void A_wave_ends_only_when_its_units_are_dead_and_the_remaining_count_follows_them()
    {
        Label remaining = Label("Remaining");
        Label wave = Label("Wave");
        Label cleared = Label("Cleared");
        WaveSpawner spawner = Spawner(s =>
        {
            s.enemiesRemainingText = remaining;
            s.currentWaveText = wave;
            s.waveClearedText = cleared;
            s.waves = [new Wave { enemyTypes = [Kind(Unit("A"), 2), Kind(Unit("B"), 0), Kind(Unit("C"), 4)] }];
        });
        host.StepFrames(1);
        Assert.Equal("当前波次: 1/20", wave.text);
        Assert.False(cleared.SceneObject.ActiveSelf);

        // A minute with nobody killed shows that the wave has no time limit: all 2 + 0 + 4 = 6
        // units are out and it still waits.
        host.Step(60f);
        Assert.Equal(6, Alive.Length);
        Assert.Equal(0, updates);
        Assert.Equal("剩余敌人: 6", remaining.text);

        // One copy serves both kill steps. Read again after five deaths, Alive would hold a single
        // unit and index 5 would fail.
        Enemy[] units = Alive;
        for (int i = 0; i < 5; i++)
        {
            units[i].Die();
        }

        host.StepFrames(1);
        Assert.Equal("剩余敌人: 1", remaining.text);
        Assert.Equal(1, spawner.CurrentWaveNumber);

        units[5].Die();
        host.StepFrames(1);
        Assert.Equal(1, updates);
        Assert.Equal(2, spawner.CurrentWaveNumber);
        Assert.True(cleared.SceneObject.ActiveSelf);
        Assert.Equal("第 1 波完成！", cleared.text);
        host.StepFrames(1);
        Assert.Equal("当前波次: 2/20", wave.text);

        // The next wave's start hides the caption a frame after it showed; after the last it stays two seconds.
        host.StepFrames(45);
        Assert.True(spawner.IsFinalWave);
        Assert.True(cleared.SceneObject.ActiveSelf);
        Assert.Equal("第 20 波完成！", cleared.text);
        host.Step(2.1f);
        Assert.False(cleared.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_unit_without_an_enemy_is_reported_and_holds_its_wave_open()
    {
        WaveSpawner spawner = Spawner(s => s.waves = [new Wave { enemyTypes = [Kind(Unit("Crate", withEnemy: false), 1)] }]);

        host.Step(5f);

        Assert.True(host.LogContains(LogLevel.Warning, "Crate 缺少EnemyHealth组件！"));
        // The object was counted when it was spawned, but with no Enemy on it no death ever lowers
        // the count, so the wave cannot end.
        Assert.Equal(1, spawner.RemainingEnemies);
        Assert.Equal(0, updates);
    }

    [Fact]
    public void The_labels_follow_the_language()
    {
        Label remaining = Label("Remaining");
        Label wave = Label("Wave");
        Spawner(s =>
        {
            s.enemiesRemainingText = remaining;
            s.currentWaveText = wave;
            s.waves = [new Wave { enemyTypes = [Kind(Unit("A"), 3)] }];
        });
        // Three units need at most 3 × 0.6 s and one break of 0.5 s, about 2.3 s.
        host.Step(3f);
        Assert.Equal("剩余敌人: 3", remaining.text);

        LanguageManager.Instance!.ChangeLanguage(LanguageType.English);

        // No frame is stepped after the change, so the labels must be rewritten by the language
        // change itself.
        Assert.Equal("Wave: 1/20", wave.text);
        Assert.Equal("Enemies left: 3", remaining.text);
    }

    [Theory]
    [InlineData(WaveSpawner.EnemyCategory.Elite, "BossElite,Elite")]
    [InlineData(WaveSpawner.EnemyCategory.Boss, "BossElite,Boss")]
    [InlineData(WaveSpawner.EnemyCategory.Normal, "Plain")]
    public void A_category_pick_draws_among_the_kinds_of_that_category(WaveSpawner.EnemyCategory category, string expected)
    {
        WaveSpawner spawner = Spawner();
        // BossElite carries both flags and so belongs to two categories, while Normal takes only
        // kinds with neither flag. The entry without a template must never be drawn, or reading
        // its Root would throw.
        List<EnemyType> kinds =
        [
            Kind(Unit("BossElite"), 1, elite: true, boss: true),
            Kind(Unit("Elite"), 1, elite: true),
            Kind(Unit("Boss"), 1, boss: true),
            Kind(Unit("Plain"), 1),
            Kind(null, 1),
        ];

        var picked = new HashSet<string>();
        // If two candidates are equally likely, 60 draws miss one of them about once in 2^59 runs,
        // so the set can be compared exactly.
        for (int i = 0; i < 60; i++)
        {
            picked.Add(spawner.GetEnemyPrefab(kinds, category)!.Root.Name);
        }

        Assert.Equal(expected.Split(',').Order(), picked.Order());
    }

    [Fact]
    public void A_category_with_no_kinds_reports_its_name_and_gives_nothing()
    {
        WaveSpawner spawner = Spawner();

        // A unit of another category is on offer, yet the pick returns null and does not fall back
        // to it.
        Assert.Null(spawner.GetEnemyPrefab([Kind(Unit("Plain"), 1)], WaveSpawner.EnemyCategory.Boss));
        Assert.True(host.LogContains(LogLevel.Error, "找不到匹配的Boss类型敌人！"));
    }
}
