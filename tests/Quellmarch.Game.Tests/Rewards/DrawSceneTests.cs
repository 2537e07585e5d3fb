/*
 * Runs the reward draw from a loaded scene document instead of objects wired in code, so
 * references between objects, start-up order and the stored language are tested together. Boot
 * writes the language setting, loads the scene and steps it until the first wave has opened the
 * window. The tests then press cards through the pointer and watch the game clock, the wave timer
 * and the wave director. The scene is written into a resource folder that lives as long as the
 * test instance.
 */
using Localization;
using Quellmarch.Engine.Core;
using Quellmarch.Engine.Hosting;
using Quellmarch.Engine.Logging;
using Quellmarch.Engine.Timing;
using Quellmarch.Engine.UI;
using Quellmarch.Game.Enemies;
using Quellmarch.Game.Rewards;
using Quellmarch.Game.Waves;

namespace Quellmarch.Game.Tests.Rewards;

/// <summary>
/// The draw in a scene document laid out the way the game scene places it: the window and the popup
/// manager as placed templates, the wave director announcing the waves, the HUD's timer label.
/// </summary>
public sealed class DrawSceneTests : IDisposable
{
    /// <summary>
    /// Objects refer to one another by id, and a reference may point to an object that comes later
    /// in the document, as the UIManager's healthSlider does. The components find their partners
    /// through these references alone: the catalogue needs hero and window, the manager needs the
    /// catalogue and the spawner. The short spawn interval of 0.05 keeps the wave test quick.
    /// </summary>
    private const string Scene = """
        {
          "scene": "DrawScene",
          "objects": [
            { "id": "hero", "name": "Hero", "tag": "Player", "layer": "player", "components": [{ "type": "Player" }] },
            { "template": "Prefabs/UI/PopupManager" },
            { "id": "window", "template": "Prefabs/UI/GachaWindow" },
            {
              "name": "HUD",
              "components": [
                { "type": "RectTransform" }, { "type": "CanvasScaler" }, { "type": "Canvas" },
                { "type": "UIManager", "fields": { "healthSlider": { "ref": "bar" } } }
              ],
              "children": [
                { "id": "timer", "name": "Timer", "components": [{ "type": "RectTransform" }, { "type": "Label" }] },
                { "id": "bar", "name": "HealthBar", "components": [{ "type": "RectTransform" }, { "type": "Slider" }] },
                { "id": "hp", "name": "HealthText", "components": [{ "type": "RectTransform" }, { "type": "Label" }, { "type": "ShowHealth", "fields": { "healthText": { "ref": "hp" } } }] },
                { "name": "PauseUI", "components": [{ "type": "RectTransform" }] }
              ]
            },
            {
              "id": "spawner",
              "name": "EnemySpawner",
              "components": [{
                "type": "EnemySpawner",
                "fields": {
                  "timerText": { "ref": "timer" },
                  "spawnAreaMin": [-8, -8], "spawnAreaMax": [8, 8],
                  "normalWaveConfig": { "spawnInterval": 0.05, "enemyPrefabs": [{ "asset": "Prefabs/Enemies/Melee" }] }
                }
              }]
            },
            { "id": "utils", "name": "GachaUtils", "components": [{ "type": "GachaUtils", "fields": { "player": { "ref": "hero" }, "resultWindow": { "ref": "window" } } }] },
            { "name": "GachaManager", "components": [{ "type": "GachaManager", "fields": { "gachaUtils": { "ref": "utils" }, "enemySpawner": { "ref": "spawner" } } }] }
          ]
        }
        """;

    /// <summary>
    /// The path and file name are what LoadScene resolves from the name DrawScene. xUnit creates a
    /// new instance of the class for each test case, so cases do not share this folder.
    /// </summary>
    private readonly RewardResources resources = new RewardResources(everything: true).Write("Scenes/DrawScene.json", Scene);

    public void Dispose() => resources.Dispose();

    /// <summary>
    /// Each row pairs a language with the table whose texts must then appear on the cards.
    /// </summary>
    [Theory]
    [InlineData(LanguageType.ChineseSimplified, "zh_CN")]
    [InlineData(LanguageType.English, "en_US")]
    public void The_first_wave_offers_skills_in_the_stored_language_and_a_pick_lets_the_wave_run(LanguageType language, string table)
    {
        using HeadlessHost host = Boot(language);
        Dictionary<string, string> texts = RewardResources.Table(table);

        GachaResultWindow window = host.World.FindObjectOfType<GachaResultWindow>()!;
        Assert.True(window.SceneObject.ActiveSelf);
        // The open window holds the game clock at zero; the pick below must bring it back to 1.
        Assert.Equal(0f, Time.Scale);
        Assert.Equal(3, window.Cards.Count);
        Assert.All(window.Offer, r => Assert.Equal(GachaEffectType.learnSkill, r.effectType));
        // Offers keep the card's own gachaName in both languages; only the label is translated,
        // through the key built from that name.
        Assert.Equal(window.Offer.Select(r => texts["gacha.name." + r.gachaName]), window.Cards.Select(Name));
        Assert.Equal(texts["gacha.title"], host.World.Find("GachaResultWindow/Title")!.GetComponent<Label>()!.text);

        Press(host, window.Cards[0]);
        Assert.False(window.SceneObject.ActiveSelf);
        Assert.Equal(1f, Time.Scale);
        Assert.Single(host.World.FindObjectOfType<Game.Hero.Player>()!.Skills);

        Label timer = host.World.Find("HUD/Timer")!.GetComponent<Label>()!;
        // The timer label is sampled after the wave has begun to run and again two seconds later.
        // A changed text shows that the director is really counting, not merely that the time
        // scale was restored.
        host.Step(1.5f);
        string before = timer.text;
        host.Step(2f);
        Assert.NotEqual(before, timer.text);
        Assert.Empty(host.LogEntries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message));
    }

    [Fact]
    public void Clearing_a_wave_announces_the_next_with_attribute_cards()
    {
        using HeadlessHost host = Boot(LanguageType.ChineseSimplified);
        GachaResultWindow window = host.World.FindObjectOfType<GachaResultWindow>()!;
        EnemySpawner director = host.World.FindObjectOfType<EnemySpawner>()!;
        // The game is paused until a card is picked, so without this press the director would
        // never get past the first wave.
        Press(host, window.Cards[0]);

        // The frame limit turns a director that never advances into a failed assertion instead of
        // an endless loop.
        for (int frame = 0; frame < 5000 && director.currentWave < 2; frame++)
        {
            host.StepFrames(1);
            // The list is copied because a death can change ActiveEnemies during the loop, and
            // liveness is checked because an entry may already be destroyed.
            foreach (SceneObject unit in director.ActiveEnemies.ToArray())
            {
                if (EngineObject.IsAlive(unit))
                {
                    unit.GetComponent<Enemy>()!.Die();
                }
            }
        }

        Assert.Equal(2, director.currentWave);
        Assert.True(window.SceneObject.ActiveSelf);
        Assert.Equal(3, window.Cards.Count);
        // The hero has learned a skill by now, so extension cards may be mixed with attribute
        // cards; only cards that teach a skill are ruled out.
        Assert.All(window.Offer, r => Assert.NotEqual(GachaEffectType.learnSkill, r.effectType));
    }

    private static string Name(SceneObject card) => card.Transform.GetChild(0).SceneObject.GetComponent<Label>()!.text;

    private static void Press(HeadlessHost host, SceneObject target)
    {
        host.StepFrames(1);
        System.Numerics.Vector2 centre = RectTransform.Of(target).ScreenCenter;
        // Layout and pointer count height from opposite edges, hence the subtraction.
        var at = new System.Numerics.Vector2(centre.X, host.World.Screen.Height - centre.Y);
        host.PointerAt(at, false);
        host.PointerAt(at, true);
        host.PointerAt(at, false);
    }

    /// <summary>
    /// Returns a running scene with the first offer open; the caller owns the host and must dispose
    /// it.
    /// </summary>
    private HeadlessHost Boot(LanguageType language)
    {
        var host = new HeadlessHost(new WorldOptions { Seed = 11, ResourcesRoot = resources.Root });
        host.World.RegisterDocumentTypes(typeof(GachaManager).Assembly);
        // The setting has to be stored before the scene loads, so that the first cards are already
        // labelled in that language.
        host.World.Settings.SetInt(LanguageManager.LANGUAGE_PREF_KEY, (int)language);
        Assert.True(host.LoadScene("DrawScene"));
        // These frames let the components start and the director announce the first wave.
        host.StepFrames(2);
        return host;
    }
}
