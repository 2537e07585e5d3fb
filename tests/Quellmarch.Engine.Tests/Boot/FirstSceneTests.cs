/*
 * Checks which scene FirstScene.Load opens: the requested one, or the "first" entry of scenes.json
 * when none is requested. The constructor writes two small scenes into a temporary folder, and
 * each test builds its worlds over that folder and reads the active scene or the log.
 */
using Quellmarch.Engine.Core;
using Quellmarch.Engine.Hosting;
using Quellmarch.Engine.Logging;

namespace Quellmarch.Engine.Tests.Boot;

public sealed class FirstSceneTests : IDisposable
{
    /// <summary>
    /// The Guid gives each test case its own folder, as xUnit constructs the class anew for each
    /// one.
    /// </summary>
    private readonly string root = Path.Combine(Path.GetTempPath(), "quellmarch-first-scene-" + Guid.NewGuid().ToString("N"));

    public FirstSceneTests()
    {
        Directory.CreateDirectory(Path.Combine(root, "Scenes"));
        // Only the scenes are written here; scenes.json is left to the tests, because one of them
        // needs it missing.
        File.WriteAllText(Path.Combine(root, "Scenes", "Menu.json"), """{"scene": "Menu", "objects": [{"name": "Title"}]}""");
        File.WriteAllText(Path.Combine(root, "Scenes", "Arena.json"), """{"scene": "Arena", "objects": [{"name": "Floor"}]}""");
    }

    public void Dispose() => Directory.Delete(root, recursive: true);

    private World NewWorld() => new(new WorldOptions { Seed = 1, ResourcesRoot = root });

    [Theory]
    [InlineData(null, "Menu")]
    [InlineData("Arena", "Arena")]
    [InlineData("arena", "Arena")]
    public void The_requested_scene_or_else_the_lists_first_one_is_opened(string? requested, string opened)
    {
        File.WriteAllText(Path.Combine(root, "scenes.json"), """{"first": "Menu", "scenes": ["Menu", "Arena"]}""");
        using World world = NewWorld();
        FirstScene.Load(world, requested);
        Assert.Equal(opened, world.Scenes.ActiveScene);
    }

    [Fact]
    public void An_unknown_scene_or_a_missing_list_is_logged_and_leaves_the_window_empty()
    {
        using (World world = NewWorld())
        {
            FirstScene.Load(world, "Nowhere");
            Assert.True(world.Log.Contains(LogLevel.Error, "Unknown scene: Nowhere"));
            // With nothing opened the active scene is an empty string, not null.
            Assert.Equal("", world.Scenes.ActiveScene);
        }

        // A second world starts with its own log, so the error above cannot satisfy the check
        // below.
        using (World world = NewWorld())
        {
            FirstScene.Load(world, null);
            Assert.True(world.Log.Contains(LogLevel.Warning, "No first scene: the window stays empty"));
        }
    }
}
