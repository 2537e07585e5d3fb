/*
 * Checks two things the wave director takes from its scene: the labels it writes to and the
 * background that bounds its spawns. Each test builds a WaveField with those references set, steps
 * its host and reads the label texts or unit positions.
 */
using System.Numerics;
using Localization;
using Quellmarch.Engine.Core;
using Quellmarch.Engine.Physics;
using Quellmarch.Engine.UI;
using Quellmarch.Game.Tests.Localization;

namespace Quellmarch.Game.Tests.Waves;

public sealed class HudAndFieldTests
{
    /// <summary>
    /// The two tables word each text differently, so a label shows which language it was written
    /// in.
    /// </summary>
    private const string Chinese = """{"hud.wave": "Wave: {0}", "hud.time": "Time: {0}", "hud.boss": "BOSS"}""";
    private const string English = """{"hud.wave": "Round {0}", "hud.time": "{0} s left", "hud.boss": "Boss!"}""";

    [Fact]
    public void The_labels_show_the_wave_the_whole_seconds_left_and_boss_and_follow_the_language()
    {
        using var tables = new LanguageFixture(Chinese, English);
        Label wave = SceneObject.Create("WaveText").AddComponent<Label>();
        Label timer = SceneObject.Create("TimerText").AddComponent<Label>();
        using var field = new WaveField(
            d =>
            {
                d.waveText = wave;
                d.timerText = timer;
                d.bossWaveInterval = 2;
                d.bossConfigs = [WaveField.Boss("Ogre", b => b.minWave = 2)];
            },
            tables.Host);

        field.Host.StepFrames(1);
        Assert.Equal(("Wave: 1", "Time: 30"), (wave.text, timer.text));

        field.Host.Step(10.5f);
        // Seconds are rounded up: 30 less 10.5 s and the first frame leaves a little under 19.5,
        // shown as 20.
        Assert.Equal("Time: 20", timer.text);

        LanguageManager.Instance!.ChangeLanguage(LanguageType.English);
        Assert.Equal("Round 1", wave.text);
        // The wave label has changed at once, but the timer is rewritten only with the next frame.
        field.Host.StepFrames(1);
        Assert.Equal("20 s left", timer.text);

        field.RunUntilWave(2, pastGap: true);
        Assert.Equal(("Round 2", "Boss!"), (wave.text, timer.text));
    }

    [Fact]
    public void With_a_play_field_units_appear_inside_its_bounds_and_outside_the_heros_band()
    {
        var background = SceneObject.Create("Background");
        background.Transform.Position = new Vector3(100f, 50f, 0f);
        background.AddComponent<BoxCollider2D>().Size = new Vector2(20f, 10f);
        using var field = new WaveField(d => d.spawnAreaBackground = background);
        field.Hero.Transform.Position = new Vector3(100f, 50f, 0f);

        field.Host.Step(21f);

        List<SceneObject> units = field.Alive("Grunt");
        Assert.Equal(20, units.Count);
        Assert.All(units, u =>
        {
            Vector3 p = u.Transform.Position;
            // The box spans 100 ± 10 by 50 ± 5, and units keep half a unit from its edges: 90.5 to
            // 109.5 and 45.5 to 54.5. The hero stands in the centre, and his band of 5 is measured
            // along X alone.
            Assert.InRange(p.X, 90.5f, 109.5f);
            Assert.InRange(p.Y, 45.5f, 54.5f);
            Assert.Equal(0f, p.Z);
            Assert.True(MathF.Abs(p.X - 100f) >= 5f);
        });
    }
}
