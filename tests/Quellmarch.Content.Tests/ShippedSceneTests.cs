/*
 * Boots the game headless on the real resources and checks that the scene list matches the scene
 * files and that each scene loads cleanly.
 */
using Quellmarch.Engine.Content;
using Quellmarch.Engine.Core;
using Quellmarch.Engine.Hosting;
using Quellmarch.Engine.Logging;
using Quellmarch.Game;

namespace Quellmarch.Content.Tests;

public sealed class ShippedSceneTests
{
    [Fact]
    public void The_resources_hold_only_the_listed_scenes_and_each_loads_with_the_game_alone_without_an_error()
    {
        // Folders and extensions are dropped, so equal names in two subfolders appear twice and
        // break the match with the list.
        List<string> files = [.. Directory.EnumerateFiles(Path.Combine(ContentPaths.Resources, DocumentSceneSource.Folder), "*.json", SearchOption.AllDirectories)
            .Select(f => Path.GetFileNameWithoutExtension(f)).Order(StringComparer.Ordinal)];
        using var host = new HeadlessHost(new BootSettings
        {
            World = new WorldOptions { Seed = 0, ResourcesRoot = ContentPaths.Resources },
            Modules = [new GameModule()],
            LoadFirstScene = false,
        });
        SceneList list = SceneList.Load(host.World.Resources)!;
        Assert.Equal(list.Scenes.Order(StringComparer.Ordinal), files);

        foreach (string scene in list.Scenes)
        {
            Assert.True(host.LoadScene(scene), scene);
            // One frame also brings errors from a scene's first update into the log checked at the
            // end.
            host.StepFrames(1);
        }

        Assert.DoesNotContain(host.LogEntries, e => e.Level == LogLevel.Error);
    }
}
