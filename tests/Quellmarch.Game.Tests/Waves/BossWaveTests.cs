/*
 * Runs the enemy spawner through its waves to check when a boss wave occurs, which boss is chosen
 * and how the wave ends. Each test configures a WaveField, lets RunUntilWave play up to the wave
 * in question and then reads the log, the living units and the director's state. Where an earlier
 * wave can bring a boss, a callback kills it so that the run moves on. The selection rules are
 * mostly checked through log messages, so a change to their wording breaks these tests.
 */
using Quellmarch.Engine.Core;
using Quellmarch.Engine.Timing;
using Quellmarch.Game.Enemies;
using Quellmarch.Game.UI;
using Quellmarch.Game.Waves;

namespace Quellmarch.Game.Tests.Waves;

public sealed class BossWaveTests
{
    /// <summary>
    /// Shortens normal waves to 1.5 seconds to reach later waves quickly. The test's own settings
    /// are applied afterwards, so they can override the duration.
    /// </summary>
    private static WaveField FastField(Action<EnemySpawner> configure) => new(d =>
    {
        d.normalWaveConfig.duration = 1.5f;
        configure(d);
    });

    [Theory]
    [InlineData(false, 2f)]
    [InlineData(true, 3f)]
    public void The_boss_comes_two_seconds_after_the_announcement_and_a_marker_adds_one(bool marker, float expectedDelay)
    {
        using var field = new WaveField(d => d.bossConfigs = [WaveField.Boss("Ogre", b =>
        {
            if (marker)
            {
                b.warningPrefab = WaveField.MarkerTemplate();
            }
        })]);
        field.RunUntilWave(5);
        float announced = field.Announced[^1].At;

        // The wait is bounded at five seconds after the announcement. The time already passed
        // since then is subtracted, so a boss that does not come ends the wait and fails the
        // checks below.
        field.Host.StepUntil(() => field.Alive("Ogre").Count > 0, announced + 5f - Time.GameTime);

        Assert.True(field.Director.IsBossWave);
        Assert.True(field.Logged("BOSS Wave 5 started! Boss: Ogre"));
        Assert.True(field.Logged("Minions will spawn every 2s, max count: 10"));
        Assert.True(field.Logged("Ogre has spawned!"));
        // The lower limit is exact, so an early boss fails. The 0.05 seconds above it leave room
        // for about three frames at 60 a second.
        Assert.InRange(Time.GameTime - announced, expectedDelay, expectedDelay + 0.05f);
    }

    /// <summary>
    /// With a multiple of 10, waves 10 and 20 qualify while 5 and 15 leave a remainder and run as
    /// normal waves. A multiple of 0 sets no restriction, and 1 divides whatever wave number comes
    /// up.
    /// </summary>
    [Theory]
    [InlineData(10, 5, false)]
    [InlineData(10, 10, true)]
    [InlineData(10, 15, false)]
    [InlineData(10, 20, true)]
    [InlineData(0, 5, true)]
    [InlineData(1, 15, true)]
    public void A_boss_qualifies_only_on_multiples_of_its_required_wave_multiple(int multiple, int wave, bool expected)
    {
        using WaveField field = FastField(d =>
        {
            // Raises the total above the highest wave tested, so that wave 20 is not handled as
            // the last one.
            d.totalWaves = 30;
            d.bossConfigs = [WaveField.Boss("Ogre", b => b.requiredWaveMultiple = multiple)];
        });

        field.RunUntilWave(wave, () => field.KillAll("Ogre"), pastGap: true);

        Assert.Equal(expected, field.Director.IsBossWave);
        Assert.Equal(expected, field.Logged($"Selected boss Ogre for wave {wave}"));
        Assert.Equal(!expected, field.Logged($"No suitable boss found for wave {wave}, treating as normal wave"));
        Assert.Equal(!expected, field.Logged($"Wave {wave} started! Enemies to spawn: 20"));
    }

    [Fact]
    public void An_interval_of_zero_gives_no_boss_waves()
    {
        using WaveField field = FastField(d =>
        {
            d.bossWaveInterval = 0;
            // A minimum wave of 1 would let the boss in from the start, which leaves the zero
            // interval as the reason it does not appear. Running to wave 11 passes both 5 and 10.
            d.bossConfigs = [WaveField.Boss("Ogre", b => b.minWave = 1)];
        });

        field.RunUntilWave(11, pastGap: true);

        Assert.DoesNotContain(field.Host.LogEntries, e => e.Message.StartsWith("SelectBossForWave", StringComparison.Ordinal));
        Assert.Empty(field.Alive("Ogre"));
    }

    [Fact]
    public void A_unique_boss_is_drawn_once_and_then_the_wave_runs_as_an_ordinary_one()
    {
        using WaveField field = FastField(d => d.bossConfigs = [WaveField.Boss("Ogre", b => b.isUnique = true)]);

        // The boss drawn in wave 5 has to die for the run to reach wave 10, where the list of
        // available bosses is then empty.
        field.RunUntilWave(10, () => field.KillAll("Ogre"), pastGap: true);

        Assert.True(field.Logged("Selected boss Ogre for wave 5"));
        Assert.True(field.Logged("Available bosses count: 0"));
        Assert.True(field.Logged("No suitable boss found for wave 10, treating as normal wave"));
        Assert.False(field.Director.IsBossWave);
    }

    [Fact]
    public void Weights_pick_among_the_qualifying_bosses_and_zero_weights_pick_the_first()
    {
        using WaveField zero = FastField(d => d.bossConfigs =
        [
            WaveField.Boss("Early", b => b.minWave = 10),
            WaveField.Boss("Ogre", b => b.weight = 0f),
            WaveField.Boss("Slime", b => b.weight = 0f),
        ]);
        // Early stands first in the list but needs wave 10, so at wave 5 the first qualifying boss
        // is Ogre. With zero weights there is no share to draw from, and that one is taken.
        zero.RunUntilWave(5, pastGap: true);
        Assert.True(zero.Logged("Selected boss Ogre for wave 5"));

        using WaveField heavy = FastField(d => d.bossConfigs =
        [
            WaveField.Boss("Ogre", b => b.weight = 0f),
            WaveField.Boss("Slime", b => b.weight = 5f),
        ]);
        // Slime holds 5 of the total weight of 5 and Ogre none, so the result does not depend on
        // the random draw.
        heavy.RunUntilWave(5, pastGap: true);
        Assert.True(heavy.Logged("Selected boss Slime for wave 5"));
    }

    /// <summary>
    /// A negative weight leads to a separate fallback with its own log message. That path does not
    /// use up a unique boss, so Ogre returns in wave 10, unlike the unique boss drawn by weight
    /// above.
    /// </summary>
    [Fact]
    public void Negative_weights_fall_back_to_the_first_candidate_which_stays_available_even_when_unique()
    {
        using WaveField field = FastField(d => d.bossConfigs = [WaveField.Boss("Ogre", b =>
        {
            b.weight = -1f;
            b.isUnique = true;
        })]);

        field.RunUntilWave(10, () => field.KillAll("Ogre"), pastGap: true);

        Assert.True(field.Logged("Selected first available boss Ogre for wave 5"));
        Assert.True(field.Logged("Selected first available boss Ogre for wave 10"));
        Assert.True(field.Director.IsBossWave);
    }

    [Fact]
    public void Minions_stop_at_the_cap_resume_when_one_dies_and_outlive_their_boss()
    {
        using WaveField field = FastField(d => d.bossConfigs = [WaveField.Boss("Ogre")]);
        field.RunUntilWave(5, pastGap: true);
        // Clears the units left from earlier waves, so that the ten counted below are minions of
        // this wave.
        field.KillAll("Grunt");

        // One minion every 2 seconds fills the cap of 10 in about 20 seconds, so 30 leave enough
        // time to exceed it if the cap did not hold.
        field.Host.Step(30f);
        Assert.Equal(10, field.Alive("Grunt").Count);

        field.Alive("Grunt")[0].GetComponent<Enemy>()!.Die();
        // A single frame is enough for the replacement, although minions normally come 2 seconds
        // apart, because the spawner has been waiting at the cap.
        field.Host.StepFrames(1);
        Assert.Equal(10, field.Alive("Grunt").Count);

        field.KillAll("Ogre");
        // The boss's death alone ends wave 5. The ten minions are still alive and stay in the
        // director's list while wave 6 is announced.
        Assert.Equal(6, field.LastWave);
        Assert.Equal(10, field.Director.ActiveEnemies.Count);
        Assert.All(field.Director.ActiveEnemies, u => Assert.Equal("Grunt", u.Name));
    }

    [Fact]
    public void The_boss_of_the_last_wave_pauses_the_game_and_shows_the_victory_box()
    {
        using WaveField field = FastField(d =>
        {
            d.totalWaves = 5;
            d.bossConfigs = [WaveField.Boss("Ogre")];
        });
        var hud = new SceneObject("UIManager");
        hud.AddComponent<UIManager>();
        // PauseGame refuses to work without a child of this name, so the bare manager gets an
        // empty one before it is spawned.
        new SceneObject("PauseUI").Transform.SetParent(hud.Transform, false);
        field.Host.World.Spawn(hud);

        field.RunUntilWave(5, pastGap: true);
        field.Host.Step(1.1f);
        Assert.Single(field.Alive("Ogre"));
        // No popup service may exist yet, so that finding one after the kill shows that the
        // victory created it.
        Assert.Null(field.Host.World.Services.Get<PopupManager>());

        field.KillAll("Ogre");

        Assert.True(UIManager.Instance!.isPaused);
        Assert.NotNull(field.Host.World.Services.Get<PopupManager>());
        // Five more seconds give a sixth wave or a new boss the chance to appear; neither may.
        field.Host.Step(5f);
        Assert.Equal(5, field.LastWave);

        // Behind the victory box the defeated boss does not come back.
        Assert.Empty(field.Alive("Ogre"));
    }
}
