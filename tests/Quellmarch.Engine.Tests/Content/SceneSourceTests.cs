/*
 * Covers finding scenes by name, rebuilding them on every load, and reading the scene list from
 * scenes.json. The first tests use the fixture content, while the bad lists are written into a
 * temporary folder that becomes the content root. A list that cannot be used gives null and one
 * log entry naming the place of the fault.
 */
using Quellmarch.Engine.Content;
using Quellmarch.Engine.Logging;

namespace Quellmarch.Engine.Tests.Content;

public sealed class SceneSourceTests
{
    [Theory]
    [InlineData("Arena")]
    [InlineData("arena")]
    [InlineData("ARENA_FILE")]
    [InlineData("menu")]
    public void A_scene_is_found_by_its_name_or_file_name_in_any_case(string asked)
    {
        using var host = ContentWorld.Boot();
        Assert.True(host.World.Scenes.Exists(asked));
        Assert.True(host.LoadScene(asked));
        // The active scene carries its declared name, not the spelling asked for: "ARENA_FILE"
        // still gives "Arena".
        Assert.Equal(asked.StartsWith('m') ? "Menu" : "Arena", host.World.Scenes.ActiveScene);
    }

    [Fact]
    public void Every_load_builds_the_scene_afresh()
    {
        using var host = ContentWorld.Boot();
        Assert.True(host.LoadScene("Arena"));
        var first = host.World.Find("Hero");
        Assert.True(host.LoadScene("Arena"));
        var second = host.World.Find("Hero");

        // Needed before the next check, because null would also count as not being the same
        // object.
        Assert.NotNull(second);
        Assert.NotSame(first, second);
        // Exactly one player remains, so the second load also removed the first load's objects.
        Assert.Single(host.World.FindAllWithTag("Player"));
    }

    [Fact]
    public void The_scene_list_names_the_scenes_and_the_first()
    {
        using var host = ContentWorld.Boot();
        SceneList list = SceneList.Load(host.World.Resources)!;
        Assert.Equal("Menu", list.First);
        Assert.Equal(["Menu", "Arena"], list.Scenes);
    }

    [Theory]
    [InlineData(null, "scenes.json: not found")]
    [InlineData("""{"first": "Intro", "scenes": ["Menu"]}""", "scenes.json: $.first: the first scene \"Intro\" is not in \"scenes\"")]
    [InlineData("""{"first": "Menu", "scenes": "Menu"}""", "scenes.json: $.scenes: expected an array")]
    [InlineData("""{"first": "Menu", "scenes": ["Menu", 3]}""", "scenes.json: $.scenes[1]: expected a string")]
    public void A_bad_scene_list_is_reported(string? content, string expected)
    {
        using var folder = new TempFolder();
        // Null stands for no file at all, which is the "not found" case.
        if (content is not null)
        {
            folder.Write("scenes.json", content);
        }

        using var host = ContentWorld.Boot(folder.Path);
        Assert.Null(SceneList.Load(host.World.Resources));
        LogEntry error = Assert.Single(host.LogEntries);
        // Positions in the path count from zero, so $.scenes[1] is the 3 after "Menu".
        Assert.StartsWith(expected, error.Message, StringComparison.Ordinal);
    }
}
