/*
 * Builds the shared setting for wave tests and offers helpers to advance, inspect and clear it.
 * The constructor prepares a director that is not yet in the world, lets the test adjust it, and
 * spawns it last. Announcements are then recorded as frames are stepped, and RunUntilWave and
 * LastWave read that record. Tests step the host, either directly or through RunUntilWave, for
 * time to pass.
 */
using System.Numerics;
using Quellmarch.Engine.Content;
using Quellmarch.Engine.Core;
using Quellmarch.Engine.Hosting;
using Quellmarch.Engine.Logging;
using Quellmarch.Game.Enemies;
using Quellmarch.Game.Waves;

namespace Quellmarch.Game.Tests.Waves;

/// <summary>A play field with a hero at the origin and a wave director that the test configures before it starts.</summary>
internal sealed class WaveField : IDisposable
{
    private readonly SceneObject directorObject;
    /// <summary>
    /// True only when the constructor made the host; a host passed in stays the caller's to
    /// dispose.
    /// </summary>
    private readonly bool ownsHost;

    public WaveField(Action<EnemySpawner>? configure = null, HeadlessHost? host = null)
    {
        ownsHost = host is null;
        Host = host ?? new HeadlessHost();
        Host.FrameDelta = 0.02f;
        Hero = SceneObject.Create("Hero");
        Hero.Tag = "Player";

        directorObject = new SceneObject("EnemySpawner");
        Director = directorObject.AddComponent<EnemySpawner>();
        Director.spawnAreaMin = new Vector2(-20f, -20f);
        Director.spawnAreaMax = new Vector2(20f, 20f);
        Director.normalWaveConfig.enemyPrefabs.Add(EnemyTemplate("Grunt"));
        // Subscribed before the spawn, so the first announcement cannot be missed.
        Director.OnWaveChanged += wave => Announced.Add((wave, Engine.Timing.Time.GameTime));
        // Runs after the defaults above, so a test can override the area or the template list.
        configure?.Invoke(Director);
        Host.World.Spawn(directorObject);
    }

    public HeadlessHost Host { get; }

    public SceneObject Hero { get; }

    public EnemySpawner Director { get; }

    /// <summary>Every announcement, with the game time it came at.</summary>
    public List<(int Wave, float At)> Announced { get; } = [];

    public int LastWave => Announced.Count == 0 ? 0 : Announced[^1].Wave;

    public static Template EnemyTemplate(string name, float health = 100f, float attack = 50f)
    {
        var root = new SceneObject(name);
        Enemy enemy = root.AddComponent<Enemy>();
        enemy.health = health;
        enemy.attackDamage = attack;
        return new Template(root);
    }

    public static Template MarkerTemplate() => new(new SceneObject("Warning"));

    public static EnemySpawner.BossConfig Boss(string name, Action<EnemySpawner.BossConfig>? configure = null)
    {
        var boss = new EnemySpawner.BossConfig { bossName = name, bossPrefab = EnemyTemplate(name) };
        configure?.Invoke(boss);
        return boss;
    }

    /// <summary>
    /// ActiveEnemies may still hold destroyed units, hence the liveness check.
    /// </summary>
    public List<SceneObject> Alive(string name) =>
        [.. Director.ActiveEnemies.Where(o => EngineObject.IsAlive(o) && o.Name == name)];

    public void KillAll(string? name = null)
    {
        // Iterates over a copy, so a death that changes the director's list cannot break the loop.
        foreach (SceneObject unit in Director.ActiveEnemies.ToArray())
        {
            if (EngineObject.IsAlive(unit) && (name is null || unit.Name == name))
            {
                unit.GetComponent<Enemy>()!.Die();
            }
        }
    }

    /// <summary>Steps until the wave is announced (and its one-second gap has passed, when asked).</summary>
    public void RunUntilWave(int wave, Action? eachFrame = null, bool pastGap = false, float limit = 2000f)
    {
        float end = Engine.Timing.Time.GameTime + limit;
        // Steps one frame at a time to stop on the announcing frame; eachFrame runs after that
        // frame too. If the wave was already reached, no frame is stepped.
        while (LastWave < wave && Engine.Timing.Time.GameTime < end)
        {
            Host.StepFrames(1);
            eachFrame?.Invoke();
        }

        // Fails on a timeout and also when a later wave has already been announced.
        Assert.Equal(wave, LastWave);
        if (pastGap)
        {
            // Slightly over one second, so rounding of the 0.02 s frames cannot stop short of the
            // gap's end.
            Host.Step(1.01f);
        }
    }

    public bool Logged(string message) => Host.LogContains(LogLevel.Info, message);

    public void Dispose()
    {
        if (ownsHost)
        {
            Host.Dispose();
        }
    }
}
