/*
 * Checks how template loading treats references that lead back to the template being loaded. The
 * test writes two templates to a temporary folder, starts a host on it with the game's module, and
 * asks for each template by path. The director must come back as null with a logged error, while
 * the splitter must load with a reference to itself.
 */
using Quellmarch.Engine.Content;
using Quellmarch.Engine.Core;
using Quellmarch.Engine.Hosting;
using Quellmarch.Engine.Logging;
using Quellmarch.Game.Enemies;

namespace Quellmarch.Game.Tests.Waves;

/// <summary>A template that would spawn copies of itself is refused as it loads, unless its component ends the chain.</summary>
public sealed class SelfSpawnTests : IDisposable
{
    private readonly string root = Path.Combine(Path.GetTempPath(), "quellmarch-self-" + Guid.NewGuid().ToString("N"));

    public void Dispose() => Directory.Delete(root, recursive: true);

    [Fact]
    public void A_wave_director_spawning_itself_is_refused_and_a_splitter_splitting_into_itself_loads()
    {
        // The first entry is acceptable and the second names this very template, so the expected
        // error points at enemyPrefabs[1].
        Write("Prefabs/Director.json", """
            {"template": {"name": "Director", "components": [{"type": "EnemySpawner", "fields": {
              "normalWaveConfig": {"enemyPrefabs": [{"asset": "Prefabs/Splitter"}, {"asset": "Prefabs/Director"}]}}}]}}
            """);
        Write("Prefabs/Splitter.json", """
            {"template": {"name": "Splitter", "components": [{"type": "Enemy"}, {"type": "EnemySplitter", "fields": {"miniEnemyPrefab": {"asset": "Prefabs/Splitter"}}}]}}
            """);
        // Declared with using, so the host is gone before Dispose deletes the folder it reads
        // from. No first scene is loaded, as the folder holds only templates.
        using var host = new HeadlessHost(new BootSettings
        {
            World = new WorldOptions { Seed = 0, ResourcesRoot = root },
            Modules = [new GameModule()],
            LoadFirstScene = false,
        });

        Assert.Null(host.World.Resources.Load<Template>("Prefabs/Director"));
        Template splitter = host.World.Resources.Load<Template>("Prefabs/Splitter")!;

        // The inner reference resolves to the same instance, not to a second copy.
        Assert.Same(splitter, splitter.GetComponent<EnemySplitter>()!.miniEnemyPrefab);
        Assert.Contains(host.LogEntries, e => e.Level == LogLevel.Error
            && e.Message.StartsWith("Prefabs/Director.json: $.template.components[0].fields.normalWaveConfig.enemyPrefabs[1].asset: the template \"Prefabs/Director\" would hold itself", StringComparison.Ordinal));
    }

    private void Write(string relative, string text)
    {
        // The relative path may contain folders, which are created on demand; this also creates
        // the root that Dispose later deletes.
        string file = Path.Combine(root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, text);
    }
}
