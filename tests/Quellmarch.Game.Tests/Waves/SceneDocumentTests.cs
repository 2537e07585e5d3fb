/*
 * Checks that scene data in JSON reaches a running wave director. The constructor writes one scene
 * and two enemy templates to a fresh temporary folder, then builds a host that reads its resources
 * from there. The test loads the scene, steps three seconds so a wave can start and spawn, and
 * reads the director's records and the living units. Dispose releases the host and then the
 * folder.
 */
using Quellmarch.Engine.Core;
using Quellmarch.Engine.Hosting;
using Quellmarch.Engine.Logging;
using Quellmarch.Game.Enemies;
using Quellmarch.Game.Waves;

namespace Quellmarch.Game.Tests.Waves;

/// <summary>A designer's scene document configures the director: records, template lists, kind flags and the play field.</summary>
public sealed class SceneDocumentTests : IDisposable
{
    /// <summary>
    /// The first wave entry picks kinds by position in enemyPrefabs, so [false, true] leaves out A
    /// and allows B. The background's box, 20 by 10 around (100, 50), covers x 90 to 110 and y 45
    /// to 55.
    /// </summary>
    private const string Scene = """
        {"scene": "Field", "objects": [
          {"name": "Hero", "tag": "Player", "transform": {"position": [100, 50]}},
          {"id": "bg", "name": "Background", "transform": {"position": [100, 50]},
           "components": [{"type": "BoxCollider2D", "fields": {"size": [20, 10]}}]},
          {"name": "Director", "components": [{"type": "EnemySpawner", "fields": {
            "totalWaves": 3,
            "bossWaveInterval": 0,
            "safeRadius": 2,
            "normalWaveConfig": {"duration": 5, "spawnInterval": 1, "enemyPrefabs": [{"asset": "Prefabs/A"}, {"asset": "Prefabs/B"}]},
            "waveConfigs": [{"duration": 8, "spawnInterval": 0.25, "selectedEnemies": [false, true]}],
            "bossConfigs": [{"bossName": "Ogre", "bossPrefab": {"asset": "Prefabs/A"}, "minWave": 1, "isUnique": true}],
            "growthConfig": {"baseHealthMultiplier": 2},
            "spawnAreaBackground": {"ref": "bg"}}}]}
        ]}
        """;

    private readonly string root = Path.Combine(Path.GetTempPath(), "quellmarch-waves-" + Guid.NewGuid().ToString("N"));
    private readonly HeadlessHost host;

    public SceneDocumentTests()
    {
        Directory.CreateDirectory(Path.Combine(root, "Scenes"));
        Directory.CreateDirectory(Path.Combine(root, "Prefabs"));
        File.WriteAllText(Path.Combine(root, "Scenes", "Field.json"), Scene);
        foreach (string kind in new[] { "A", "B" })
        {
            // Three dollar signs make only triple braces an interpolation, so the JSON's own
            // single and double braces stay literal.
            File.WriteAllText(
                Path.Combine(root, "Prefabs", kind + ".json"),
                $$$"""{"template": {"name": "{{{kind}}}", "layer": "enemy", "components": [{"type": "Enemy", "fields": {"health": 100}}]}}""");
        }

        host = new HeadlessHost(new WorldOptions { Seed = 0, ResourcesRoot = root }) { FrameDelta = 0.02f };
        // Must come before LoadScene, because the document names its components by type, such as
        // "EnemySpawner".
        host.World.RegisterDocumentTypes(typeof(EnemySpawner).Assembly);
    }

    public void Dispose()
    {
        host.Dispose();
        Directory.Delete(root, recursive: true);
    }

    [Fact]
    public void The_scene_sets_the_records_the_kind_flags_and_the_play_field()
    {
        Assert.True(host.LoadScene("Field"), string.Join("\n", host.LogEntries.Select(e => e.Message)));
        host.Step(3f);

        EnemySpawner director = host.World.FindObjectOfType<EnemySpawner>()!;
        Assert.True(host.LogContains(LogLevel.Info, "Wave 1 started! Enemies to spawn: 9999"));
        // The normal record was loaded with 5; starting wave 1 put the specific wave's 8 in its
        // place, while the template list kept both kinds.
        Assert.Equal(8f, director.normalWaveConfig.duration);
        Assert.Equal(2, director.normalWaveConfig.enemyPrefabs.Count);
        Assert.NotEmpty(director.ActiveEnemies);
        Assert.All(director.ActiveEnemies, unit =>
        {
            Assert.Equal("B", unit.Name);
            // Template health 100 times baseHealthMultiplier 2.
            Assert.Equal(200f, unit.GetComponent<Enemy>()!.health);
            // Half a unit inside the box on each side: 90 + 0.5 to 110 - 0.5.
            Assert.InRange(unit.Transform.Position.X, 90.5f, 109.5f);
            Assert.InRange(unit.Transform.Position.Y, 45.5f, 54.5f);
        });
    }
}
