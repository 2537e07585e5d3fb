using Quellmarch.Engine.Hosting;
using Quellmarch.Engine.UI;
using Quellmarch.Game.Enemies;
using Quellmarch.Game.Hero;
using Quellmarch.Game.Waves;

namespace Quellmarch.Game.Tests.Waves;

/// <summary>The shipped "CategoryWaves" scene, played headless by a hero who cannot be worn down.</summary>
public sealed class CategoryWavesSceneTests : IDisposable
{
    private readonly HeadlessHost host = GameHost.Scene("CategoryWaves", seed: 5);
    // Every unit that came into the field, once per life: a unit kept by the spawner's pool is gone for a
    // frame at least before it comes back as a new one.
    private readonly List<Enemy> seen = [];
    private HashSet<Enemy> present = [];

    public CategoryWavesSceneTests() => host.World.FindObjectOfType<Player>()!.invincibilityDuration = 1000f;

    public void Dispose() => host.Dispose();

    private WaveSpawner Spawner => host.World.FindObjectOfType<WaveSpawner>()!;

    private string Text(string path) => host.World.Find(path)!.GetComponent<Label>()!.text;

    private void Play(float seconds)
    {
        for (float t = 0f; t < seconds; t += host.FrameDelta)
        {
            host.StepFrames(1);
            var now = new HashSet<Enemy>(host.World.FindObjectsOfType<Enemy>());
            seen.AddRange(now.Where(e => !present.Contains(e)));
            present = now;
        }
    }

    [Fact]
    public void The_first_wave_brings_its_mix_behind_markers_that_remove_themselves()
    {
        Assert.Empty(GameHost.Errors(host));
        Assert.Equal("当前波次: 1/20", Text("HUD/CurrentWaveText"));

        Play(0.5f);
        Assert.Contains(host.World.LiveObjects, o => o.Name == "SpawnWarning");
        Assert.Empty(seen);

        Play(12f);
        Assert.Equal(3, seen.Count(e => e.Name == "Melee"));
        Assert.Equal(2, seen.Count(e => e is RangedEnemy));
        Assert.Equal(5, seen.Count);
        Assert.Equal(Spawner.RemainingEnemies, present.Count(e => !e.isDead));
        Assert.DoesNotContain(host.World.LiveObjects, o => o.Name == "SpawnWarning");
        Assert.Empty(GameHost.Errors(host));
    }

    [Fact]
    public void Killing_the_first_wave_starts_the_second()
    {
        Play(12.5f);

        foreach (Enemy enemy in host.World.FindObjectsOfType<Enemy>())
        {
            enemy.Die();
        }

        Play(0.1f);
        Assert.Equal(2, Spawner.CurrentWaveNumber);
        Assert.Equal("当前波次: 2/20", Text("HUD/CurrentWaveText"));
    }
}
