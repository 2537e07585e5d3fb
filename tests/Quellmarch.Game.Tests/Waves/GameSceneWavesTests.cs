/*
 * Plays the game scene headless, from the first card draw to the victory box, and checks that
 * director, draw window, HUD and hero work together. A draw stops game time, so a test that wants
 * units must first Press a card; after that it steps the host and reads the director's wave and
 * active enemies. The end of a wave opens the next draw, which has to be answered in the same way.
 * Director and Window are looked up on each use, so they also hold after the scene is reloaded.
 */
using System.Numerics;
using Quellmarch.Engine.Core;
using Quellmarch.Engine.Hosting;
using Quellmarch.Engine.Logging;
using Quellmarch.Engine.Maths;
using Quellmarch.Engine.Physics;
using Quellmarch.Engine.SceneManagement;
using Quellmarch.Engine.Timing;
using Quellmarch.Engine.UI;
using Quellmarch.Game.Enemies;
using Quellmarch.Game.Hero;
using Quellmarch.Game.Rewards;
using Quellmarch.Game.UI;
using Quellmarch.Game.Waves;

namespace Quellmarch.Game.Tests.Waves;

/// <summary>
/// The shipped game scene runs the waves: the wave director, the draw and the popups come in as placed
/// templates, which the scene document points at its hero, HUD labels and play field.
/// </summary>
public sealed class GameSceneWavesTests : IDisposable
{
    private readonly HeadlessHost host = GameHost.Scene("SampleScene", seed: 3);

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Counts log lines because each pause writes one. The log keeps growing, so a test that plays
    /// on compares with an earlier count.
    /// </summary>
    private int ManualPauses() => host.LogEntries.Count(e => e.Level == LogLevel.Info && e.Message == "Game paused manually.");

    /// <summary>
    /// Inactive objects are included because picking a card switches the window off, and tests
    /// still ask for it then.
    /// </summary>
    private GachaResultWindow Window => host.World.FindObjectOfType<GachaResultWindow>(includeInactive: true)!;

    private static readonly string[] FirstWaveKinds = ["Melee", "Archer"];

    private EnemySpawner Director => host.World.FindObjectOfType<EnemySpawner>()!;

    [Fact]
    public void The_scene_loads_cleanly_and_opens_the_first_draw_with_three_skill_cards()
    {
        Assert.Empty(GameHost.Errors(host));
        Assert.Equal(1, Director.currentWave);
        Assert.True(Window.SceneObject.ActiveInHierarchy);
        Assert.Equal(0f, Time.Scale);
        // The announcement pauses, and so does the skill deal it makes on wave 1; nothing else pauses the
        // opening, and the pause panel stays shut.
        Assert.Equal(2, ManualPauses());
        Assert.False(host.World.Find("HUD")!.FindChild("PausePanel")!.ActiveSelf);
        Assert.Equal(3, Window.Cards.Count);
        Assert.All(Window.Offer, card => Assert.Equal(GachaEffectType.learnSkill, card.effectType));

        // The names come from the Chinese table, the default language.
        string file = Path.Combine(AppContext.BaseDirectory, "resources", "Languages", "zh_CN.json");
        // Reads the table from the output folder independently of the game's own lookup, so a
        // label showing a bare key or another language fails. Offer and Cards are compared in
        // order, and the name is the label on each card's first child.
        Dictionary<string, string> table = System.Text.Json.JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(file))!;
        Assert.Equal(
            Window.Offer.Select(card => table["gacha.name." + card.gachaName]),
            Window.Cards.Select(card => card.Transform.GetChild(0).SceneObject.GetComponent<Label>()!.text));

        // The wave's set-up waits for the pick.
        host.Step(3f);
        Assert.False(host.LogContains(LogLevel.Info, "Wave 1 started! Enemies to spawn: 20"));
        Assert.Empty(Director.ActiveEnemies);
    }

    [Fact]
    public void The_document_joins_the_director_and_the_draw_to_the_scene()
    {
        SceneObject background = host.World.Find("Background")!;
        Assert.Same(background, Director.spawnAreaBackground);

        // The field is drawn only as a picture; a switched-off box of the picture's size measures it.
        BoxCollider2D box = Assert.IsType<BoxCollider2D>(background.GetComponent<Collider2D>());
        Assert.False(box.Enabled);
        Assert.Equal(background.GetComponent<BackgroundBoundary>()!.GetSpriteSize(), box.Size);

        // First in the HUD, so the pause panel and the defeat screen cover them.
        Transform hud = host.World.FindObjectOfType<UIManager>()!.Transform;
        Assert.Same(Director.waveText!.SceneObject, hud.GetChild(0).SceneObject);
        Assert.Same(Director.timerText!.SceneObject, hud.GetChild(1).SceneObject);

        Assert.Same(Director, host.World.FindObjectOfType<GachaManager>()!.enemySpawner);
        Assert.Same(host.World.FindWithTag("Player")!.GetComponent<Player>(), host.World.FindObjectOfType<GachaUtils>()!.player);
    }

    [Fact]
    public void Picking_a_card_teaches_the_hero_and_the_hud_counts_the_wave_down()
    {
        SceneObject card = Window.Cards[1];
        Press(card);

        // Press steps no frame after the release, so the click itself closes the window, restarts
        // time and teaches the skill.
        Assert.False(Window.SceneObject.ActiveInHierarchy);
        Assert.Equal(1f, Time.Scale);
        Assert.Single(host.World.FindObjectOfType<Player>()!.Skills);
        Assert.True(host.LogContains(LogLevel.Info, "点击了按钮"));

        // The scene's first wave picks its own kinds, so it runs by time with no quota.
        host.Step(1.1f);
        Assert.True(host.LogContains(LogLevel.Info, "Wave 1 started! Enemies to spawn: 9999"));
        Label wave = host.World.Find("HUD/WaveText")!.GetComponent<Label>()!;
        Label time = host.World.Find("HUD/TimerText")!.GetComponent<Label>()!;
        Assert.Equal("Wave: 1", wave.text);
        Assert.Equal("Time: 29", time.text);
        // The display falls from 29 to 24 over five seconds, one for one with game time.
        host.Step(5f);
        Assert.Equal("Time: 24", time.text);
    }

    [Fact]
    public void Enemies_are_born_on_the_play_field_outside_the_band_around_the_hero()
    {
        Press(Window.Cards[0]);
        // The bounds can be read although the box is switched off. X and Y are the lower corner,
        // so the upper edge is X + Width.
        Rect field = host.World.Find("Background")!.GetComponent<Collider2D>()!.Bounds;
        Assert.True(field.Width > 10f && field.Height > 10f, "field " + field.Width + " x " + field.Height);

        var seen = new HashSet<SceneObject>();
        // Goes one frame at a time so that a unit is measured in the frame it first shows, before
        // it walks away from its birthplace.
        for (int frame = 0; frame < 8 * 60; frame++)
        {
            host.StepFrames(1);
            float heroX = host.World.FindWithTag("Player")!.Transform.Position.X;
            foreach (SceneObject unit in Director.ActiveEnemies)
            {
                // Only the first sight of a unit counts. Later it may well walk into the band
                // around the hero.
                if (!seen.Add(unit))
                {
                    continue;
                }

                Vector3 born = unit.Transform.Position;
                Assert.Contains(unit.Name, FirstWaveKinds);
                Assert.InRange(born.X, field.X + 0.5f, field.X + field.Width - 0.5f);
                Assert.InRange(born.Y, field.Y + 0.5f, field.Y + field.Height - 0.5f);
                // Only the X distance counts, so the band is a strip over the full height of the
                // field: a spot straight above the hero is refused however far up it lies.
                Assert.True(MathF.Abs(born.X - heroX) >= Director.safeRadius, "born " + born.X + " beside the hero at " + heroX);
            }
        }

        Assert.InRange(seen.Count, 5, 8);
        Assert.Empty(GameHost.Errors(host));
    }

    [Fact]
    public void The_end_of_the_first_wave_opens_a_draw_of_attribute_and_extension_cards()
    {
        Press(Window.Cards[0]);
        // Taken after the first pick, so it holds the pauses of the opening. Wave 2 must add
        // exactly one, without the second pause that the skill deal brought on wave 1.
        int opening = ManualPauses();
        // This wave has no real quota, so the kills do not end it and the loop runs until its time
        // is up. The frame limit stops the test if that never happens.
        for (int frame = 0; frame < 4000 && Director.currentWave < 2; frame++)
        {
            host.StepFrames(1);
            // Works on a copy, because a death may change ActiveEnemies during the loop. For the
            // same reason a unit in the copy can already be gone, so IsAlive is asked before its
            // components are read.
            foreach (SceneObject unit in Director.ActiveEnemies.ToArray())
            {
                if (EngineObject.IsAlive(unit) && !unit.GetComponent<Enemy>()!.isDead)
                {
                    unit.GetComponent<Enemy>()!.Die();
                }
            }
        }

        Assert.Equal(2, Director.currentWave);
        Assert.Equal(opening + 1, ManualPauses());
        Assert.True(Window.SceneObject.ActiveInHierarchy);
        Assert.Equal(0f, Time.Scale);
        Assert.Equal(3, Window.Cards.Count);
        Assert.All(Window.Offer, card => Assert.NotEqual(GachaEffectType.learnSkill, card.effectType));
        Assert.Equal("Wave: 2", host.World.Find("HUD/WaveText")!.GetComponent<Label>()!.text);
    }

    [Fact]
    public void Twenty_waves_with_a_boss_every_fifth_end_in_the_victory_box()
    {
        // Coarser frames shorten the run. The limit of 40,000 frames is 2,000 s of game time, or
        // 100 s a wave on average.
        host.FrameDelta = 0.05f;
        var bosses = new List<(int Wave, string Name)>();
        for (int frame = 0; frame < 40_000 && host.World.Find("PopupManager/PopupManager_Canvas/VictoryBox") is null; frame++)
        {
            // An open draw holds time at 0, so without a pick the loop would only use up its
            // frames.
            if (Window.SceneObject.ActiveInHierarchy)
            {
                Press(Window.Cards[0]);
            }

            host.StepFrames(1);
            foreach (SceneObject unit in Director.ActiveEnemies.ToArray())
            {
                if (EngineObject.IsAlive(unit) && unit.GetComponent<Enemy>() is { isDead: false } enemy)
                {
                    // Noted before the kill, because the death of a boss may move the wave number
                    // on and take the BOSS text off the timer.
                    if (enemy.isBoss)
                    {
                        bosses.Add((Director.currentWave, unit.Name));
                        Assert.Equal("BOSS", host.World.Find("HUD/TimerText")!.GetComponent<Label>()!.text);
                    }

                    enemy.Die();
                }
            }
        }

        Assert.NotNull(host.World.Find("PopupManager/PopupManager_Canvas/VictoryBox"));
        Assert.Equal(20, Director.currentWave);
        Game.UI.RunSummary run = Game.UI.RunSummary.Instance!;
        // One card a wave: the draw at the start and one for each of the nineteen wave changes
        // make 20.
        Assert.Equal((20, 20), (run.Wave, run.CardsTaken.Count));
        Assert.InRange(run.Kills, 20, int.MaxValue);
        string stats = host.World.Find("PopupManager/PopupManager_Canvas/VictoryBox/Stats")!.GetComponent<Label>()!.text;
        Assert.Contains("击杀 " + run.Kills.ToString(System.Globalization.CultureInfo.InvariantCulture), stats);
        Assert.Contains("波次 20", stats);
        Assert.Equal(0f, Time.Scale);
        // The charger opens, the slime follows, one of the two returns on wave 15 and the evil god ends the game.
        Assert.Equal(5, bosses[0].Wave);
        Assert.Equal([(5, "ChargerBoss"), (10, "SlimeBoss")], bosses[..2]);
        Assert.Equal(15, bosses[2].Wave);
        Assert.Contains(bosses[2].Name, new[] { "ChargerBoss", "SlimeBoss" });
        Assert.Equal((20, "EvilGod"), bosses[3]);
        Assert.Equal(4, bosses.Count);
        foreach ((int wave, string name) in bosses)
        {
            Assert.True(host.LogContains(LogLevel.Info, "BOSS Wave " + wave + " started! Boss: " + name), "no " + name + " on wave " + wave);
        }

        Assert.True(host.LogContains(LogLevel.Info, "Game paused due to other event."));

        // Killed units roll their item drops, whose template may not be shipped yet; that is only a warning.
        Assert.Empty(host.LogEntries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message));
    }

    [Fact]
    public void Restarting_the_level_opens_a_fresh_first_draw()
    {
        // Taking a skill and playing three seconds gives the reload something to clear, so the
        // empty skill list below means a new hero and not an untouched one.
        Press(Window.Cards[0]);
        host.Step(3f);
        Scenes.Reload();
        host.StepFrames(2);

        Assert.Equal(1, Director.currentWave);
        Assert.True(Window.SceneObject.ActiveInHierarchy);
        Assert.Equal(3, Window.Cards.Count);
        Assert.Empty(host.World.FindWithTag("Player")!.GetComponent<Player>()!.Skills);
        // A second manager would mean that the popups of the old scene outlived the reload.
        Assert.Single(host.World.FindObjectsOfType<PopupManager>());
        Assert.Empty(GameHost.Errors(host));
    }

    [Fact]
    public void The_menu_start_button_leads_to_the_first_draw()
    {
        using HeadlessHost menu = GameHost.Scene("Menu", seed: 3);
        // Everything here must go through menu: Window, Director and Press belong to the host of
        // the test class, which is already in the game scene.
        GameHost.LogIn(menu);
        Assert.True(menu.Click("Canvas/StartButton"));
        menu.StepFrames(2);

        Assert.Equal("SampleScene", menu.World.Scenes.ActiveScene);
        GachaResultWindow window = menu.World.FindObjectOfType<GachaResultWindow>()!;
        Assert.Equal(3, window.Cards.Count);
        Assert.Equal(0f, Time.Scale);
        Assert.Empty(GameHost.Errors(menu));
    }

    /// <summary>
    /// Clicks the middle of a HUD object by moving the pointer there, pressing and releasing. The
    /// pointer's Y runs the other way from ScreenCenter, so a centre at 300 on a screen 1080 high
    /// is pressed at 780. The position is read after one stepped frame, and the press works while
    /// time is stopped.
    /// </summary>
    private void Press(SceneObject target)
    {
        host.StepFrames(1);
        Vector2 centre = RectTransform.Of(target).ScreenCenter;
        var at = new Vector2(centre.X, host.World.Screen.Height - centre.Y);
        host.PointerAt(at, false);
        host.PointerAt(at, true);
        host.PointerAt(at, false);
    }
}
