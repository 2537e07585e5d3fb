/*
 * Checks the director's ordinary waves on a WaveField, a small field built in code. With its
 * default settings a wave lasts 30 s, is set up about one second after its announcement and brings
 * a unit a second up to a quota of 20. It ends when the whole quota is dead or its time is up, and
 * the tests choose their step lengths to land before or after these points. Announced holds each
 * wave with its game time, so index 1 is wave 2.
 */
using System.Numerics;
using Quellmarch.Engine.Core;
using Quellmarch.Engine.Text;
using Quellmarch.Engine.Timing;
using Quellmarch.Game.Enemies;
using Quellmarch.Game.UI;
using Quellmarch.Game.Waves;

namespace Quellmarch.Game.Tests.Waves;

public sealed class OrdinaryWaveTests
{
    [Fact]
    public void Wave_one_is_announced_before_the_first_frame_and_spawns_one_unit_a_second_up_to_twenty()
    {
        using var field = new WaveField();
        field.Host.StepFrames(1);
        Assert.Equal(1, field.LastWave);
        Assert.False(field.Logged("Wave 1 started! Enemies to spawn: 20"));

        field.Host.Step(1.01f);
        Assert.True(field.Logged("Wave 1 started! Enemies to spawn: 20"));

        field.Host.Step(25f);
        Assert.Equal(20, field.Alive("Grunt").Count);
        Assert.Equal(1, field.LastWave);
    }

    [Fact]
    public void Killing_the_whole_quota_starts_the_next_wave_at_once_but_an_empty_field_before_the_quota_does_not()
    {
        using var field = new WaveField();
        // Far too early for the quota of 20, so killing everyone present leaves more to come and
        // the wave goes on.
        field.Host.Step(5f);
        field.KillAll();
        field.Host.Step(1f);
        Assert.Equal(1, field.LastWave);

        // Now 26 s in: the quota is out, and the time-out at 30 s cannot be what ends the wave.
        field.Host.Step(20f);
        float before = Time.GameTime;
        field.KillAll();
        Assert.Equal(2, field.LastWave);
        Assert.Equal(before, field.Announced[^1].At);
    }

    [Fact]
    public void A_time_out_clears_the_field_without_deaths_and_the_next_wave_follows()
    {
        using var field = new WaveField();
        int deaths = 0;
        field.Host.Step(10f);
        List<SceneObject> units = field.Alive("Grunt");
        Assert.NotEmpty(units);
        foreach (SceneObject unit in units)
        {
            // Counts deaths on the units themselves, so the test can tell units that were removed
            // from units that were killed.
            unit.GetComponent<Enemy>()!.onDeath += () => deaths++;
        }

        field.RunUntilWave(2);
        field.Host.StepFrames(1);

        Assert.All(units, u => Assert.False(EngineObject.IsAlive(u)));
        Assert.Equal(0, deaths);
        Assert.InRange(field.Announced[1].At, 29.99f, 30.03f);
    }

    [Fact]
    public void The_time_out_of_the_last_wave_goes_on_to_the_next_one()
    {
        // Wave 1 is also the last here. Running out of time is no victory, so no popup manager is
        // created and wave 2 follows.
        using var field = new WaveField(d => d.totalWaves = 1);
        field.RunUntilWave(2, limit: 31f);
        Assert.Null(field.Host.World.Services.Get<PopupManager>());
    }

    [Fact]
    public void Killing_the_last_ordinary_wave_shows_the_victory_box_and_its_time_out_still_brings_the_next_wave()
    {
        using var field = new WaveField(d => d.totalWaves = 1);
        // At 22 s all twenty units are out and 8 s remain, which is why the wait for wave 2 below
        // is limited to 9 s.
        field.Host.Step(22f);
        Assert.Null(field.Host.World.Services.Get<PopupManager>());

        field.KillAll();
        Assert.NotNull(field.Host.World.Services.Get<PopupManager>());
        Assert.Equal(1, field.LastWave);

        field.RunUntilWave(2, limit: 9f);
    }

    [Fact]
    public void A_specific_wave_has_no_quota_and_its_timing_stays_for_the_following_waves()
    {
        using var field = new WaveField(d =>
        {
            d.waveConfigs = [new EnemySpawner.SpecificWaveConfig { duration = 45f, spawnInterval = 0.5f }];
        });

        field.Host.Step(44f);
        Assert.Equal(1, field.LastWave);
        Assert.True(field.Logged("Wave 1 started! Enemies to spawn: 9999"));
        // Spawning starts after about one second, so (44 - 1) / 0.5 gives 86 units, with two
        // either way for timing.
        Assert.InRange(field.Alive("Grunt").Count, 84, 88);

        field.KillAll();
        Assert.Equal(1, field.LastWave);

        field.RunUntilWave(2);
        Assert.InRange(field.Announced[1].At, 44.99f, 45.03f);
        field.RunUntilWave(3);
        Assert.True(field.Logged("Wave 2 started! Enemies to spawn: 20"));
        Assert.InRange(field.Announced[2].At - field.Announced[1].At, 44.99f, 45.03f);
        // The specific wave's duration and interval have been written into the normal settings, so
        // wave 2 also lasts 45 s although its quota is back at 20.
        Assert.Equal(45f, field.Director.normalWaveConfig.duration);
        Assert.Equal(0.5f, field.Director.normalWaveConfig.spawnInterval);
    }

    [Theory]
    [InlineData(new int[0], new[] { "A", "B", "C" })]
    [InlineData(new[] { 0, 2 }, new[] { "A", "C" })]
    [InlineData(new[] { 1 }, new[] { "B" })]
    public void A_specific_wave_spawns_the_flagged_kinds_or_every_kind_when_none_is_flagged(int[] flagged, string[] expected)
    {
        var entry = new EnemySpawner.SpecificWaveConfig { duration = 45f, spawnInterval = 0.25f };
        using var field = new WaveField(d =>
        {
            d.normalWaveConfig.enemyPrefabs = [WaveField.EnemyTemplate("A"), WaveField.EnemyTemplate("B"), WaveField.EnemyTemplate("C")];
            d.waveConfigs = [entry];
        });
        foreach (int index in flagged)
        {
            // Set after the field is built but before its first step, so the flags are there when
            // the wave is set up. Indices count into enemyPrefabs: 0 and 2 mean A and C.
            entry.SetEnemySelected(index, true);
        }

        // About (30 - 1) / 0.25 = 116 spawns, plenty for each permitted kind to turn up.
        field.Host.Step(30f);

        string[] kinds = [.. field.Director.ActiveEnemies.Select(o => o.Name).Distinct().Order(StringComparer.Ordinal)];
        Assert.Equal(expected, kinds);
    }

    [Fact]
    public void An_empty_kind_list_spawns_nothing_and_the_wave_ends_by_time()
    {
        using var field = new WaveField(d => d.normalWaveConfig.enemyPrefabs.Clear());
        field.RunUntilWave(2, limit: 31f);
        Assert.Empty(field.Director.ActiveEnemies);
    }

    [Fact]
    public void Growth_follows_the_wave_number_in_single_precision()
    {
        using var field = new WaveField(d =>
        {
            d.normalWaveConfig.duration = 2f;
            d.normalWaveConfig.spawnInterval = 1f;
        });
        var grown = new Dictionary<int, (float Health, float Attack)>();
        void Record()
        {
            foreach (SceneObject unit in field.Alive("Grunt"))
            {
                Enemy enemy = unit.GetComponent<Enemy>()!;
                // TryAdd keeps the first reading of each wave and ignores later frames.
                grown.TryAdd(field.LastWave, (enemy.health, enemy.attackDamage));
            }
        }

        field.RunUntilWave(5, Record);

        Assert.Equal((100f, 50f), grown[1]);
        Assert.Equal((115f, 50f), grown[2]);
        // Health grows by 15 % a wave: 100, 115 and, on wave 4, 100 × 1.15³ = 152.0875. Attack is
        // still 50 on wave 2 and has taken one such step by wave 4, 50 × 1.15 = 57.5.
        Assert.Equal(("152.0875", "57.5"), (NumberFormat.General(grown[4].Health), NumberFormat.General(grown[4].Attack)));
    }

    [Fact]
    public void Without_a_hero_spawns_skip_the_distance_test_and_with_one_they_keep_their_distance_on_the_ground_plane()
    {
        using var alone = new WaveField();
        // The hero is found by tag, so changing it before the first step leaves the director
        // without one.
        alone.Hero.Tag = "Untagged";
        alone.Host.StepFrames(1);
        Assert.True(alone.Host.LogContains(Engine.Logging.LogLevel.Warning, "未找到Player对象，请确保玩家对象已添加'Player'标签"));

        using var guarded = new WaveField();
        guarded.Host.Step(22f);
        Assert.All(guarded.Alive("Grunt"), u =>
        {
            Vector3 p = u.Transform.Position;
            Assert.True(MathF.Sqrt((p.X * p.X) + (p.Z * p.Z)) >= 5f);
            Assert.Equal(0f, p.Y);
            Assert.InRange(u.Transform.Position.X, -19.5f, 19.5f);
            Assert.InRange(u.Transform.Position.Z, -19.5f, 19.5f);
        });
    }

    [Fact]
    public void A_field_too_small_to_leave_the_hero_falls_back_after_thirty_tries()
    {
        using var field = new WaveField(d =>
        {
            // With the margin of 0.5 the farthest corner is about 2.1 from the middle, so no try
            // can get 5 away from the hero. The fallback still respects the margin, hence ±1.5
            // below.
            d.spawnAreaMin = new(-2f, -2f);
            d.spawnAreaMax = new(2f, 2f);
        });
        field.Host.Step(1.5f);
        Assert.True(field.Host.LogContains(Engine.Logging.LogLevel.Warning, "无法找到合适的生成位置，将使用默认位置"));
        Vector3 p = Assert.Single(field.Alive("Grunt")).Transform.Position;
        Assert.InRange(p.X, -1.5f, 1.5f);
        Assert.InRange(p.Z, -1.5f, 1.5f);
    }

    [Fact]
    public void A_warning_marker_stands_for_one_second_before_the_unit_appears()
    {
        using var field = new WaveField(d => d.normalWaveConfig.warningPrefab = WaveField.MarkerTemplate());
        field.Host.Step(1.5f);
        Assert.NotNull(field.Host.World.Find("Warning"));
        Assert.Empty(field.Alive("Grunt"));

        // The marker goes up about one second in, so the unit is due near 2 s: still missing at
        // 1.5 s and present at 2.1 s.
        field.Host.Step(0.6f);
        Assert.Single(field.Alive("Grunt"));
    }
}
