using System.Numerics;
using Quellmarch.Engine.Content;
using Quellmarch.Engine.Core;
using Quellmarch.Engine.Hosting;
using Quellmarch.Engine.UI;
using Quellmarch.Game.Enemies;
using Quellmarch.Game.Hero;
using Quellmarch.Game.Tests.Hero;

namespace Quellmarch.Game.Tests.Bosses;

/// <summary>
/// A field for one boss fight on the game's real templates: a hero that neither shoots nor regenerates, the
/// shared bar under an object tagged "UI", and the bosses as the wave director would place them.
/// </summary>
internal sealed class BossArena : IDisposable
{
    public BossArena(int seed = 0)
    {
        Host = GameHost.Boot(seed);
        // One physics step a frame, so contact times are frame times.
        Host.FrameDelta = 0.02f;
    }

    public HeadlessHost Host { get; }

    public SceneObject? BarCanvas { get; private set; }

    public Label? BarText { get; private set; }

    public Slider? BarSlider { get; private set; }

    public float Now => (float)Host.World.Clock.GameTime;

    public Player Hero(Vector3 position = default) =>
        TestScene.Hero(Host.World, position, p =>
        {
            p.maxHealth = 100_000f;
            p.attackRange = 0f;
            p.invincibilityDuration = 0f;
            p.healthRegenerationInterval = 100_000f;
            p.criticalHitRate = 0f;
        });

    /// <summary>The bar as the game scene holds it, hidden until a boss shows it.</summary>
    public void Bar(bool withLabel = true)
    {
        var ui = new SceneObject("UI") { Tag = "UI" };
        ui.AddComponent<RectTransform>();
        ui.AddComponent<Canvas>();
        var bar = new SceneObject("BossHealth");
        bar.AddComponent<RectTransform>();
        bar.Transform.SetParent(ui.Transform, false);
        var slider = new SceneObject("Slider");
        slider.AddComponent<RectTransform>();
        BarSlider = slider.AddComponent<Slider>();
        slider.Transform.SetParent(bar.Transform, false);
        if (withLabel)
        {
            var text = new SceneObject("healthText");
            text.AddComponent<RectTransform>();
            BarText = text.AddComponent<Label>();
            text.Transform.SetParent(bar.Transform, false);
        }

        bar.SetActive(false);
        BarCanvas = bar;
        Host.World.Spawn(ui);
    }

    /// <summary>A boss from its shipped template; <paramref name="configure"/> runs before its first frame.</summary>
    public T Boss<T>(string template, Vector3 position, Action<T>? configure = null) where T : Component
    {
        SceneObject boss = EngineObject.Instantiate(Resources.Load<Template>("Prefabs/Bosses/" + template), position, Quaternion.Identity)!;
        T component = boss.GetComponent<T>()!;
        configure?.Invoke(component);
        return component;
    }

    public int Count(string name) => Host.World.LiveObjects.Count(o => o.Name == name && !o.IsDestroyed);

    public SceneObject[] All(string name) => [.. Host.World.LiveObjects.Where(o => o.Name == name && !o.IsDestroyed)];

    /// <summary>Steps until <paramref name="condition"/> holds and returns the game time then; fails after <paramref name="seconds"/>.</summary>
    public float StepUntil(Func<bool> condition, float seconds, string what)
    {
        float end = Now + seconds;
        while (!condition())
        {
            Assert.True(Now < end, what + " did not happen within " + seconds + " s");
            Host.StepFrames(1);
        }

        return Now;
    }

    public static void Still(Enemy enemy) => enemy.moveSpeed = 0f;

    public void Dispose() => Host.Dispose();
}
