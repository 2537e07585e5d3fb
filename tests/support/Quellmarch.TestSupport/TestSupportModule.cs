using Quellmarch.Engine.Content;
using Quellmarch.Engine.Core;
using Quellmarch.Engine.Hosting;

namespace Quellmarch.TestSupport;

/// <summary>
/// What the tests add to the game: the diagnostic components their scenes name, the test scenes next to this
/// assembly, and the switches that shorten waves, make enemies lethal, teach every skill, make every kill drop or
/// show the reward preview button.
/// </summary>
public sealed class TestSupportModule : IGameModule
{
    /// <summary>The environment variable through which the desktop game loads this module: the path of this assembly.</summary>
    public const string EnvironmentVariable = "QUELLMARCH_TEST_SUPPORT";

    /// <summary>Where the test scenes are copied, next to this assembly.</summary>
    public static string ScenesFolder => Path.Combine(Path.GetDirectoryName(typeof(TestSupportModule).Assembly.Location)!, "test-support", "Scenes");

    public IReadOnlyList<ModuleOption> Options { get; } =
    [
        new(LethalEnemies.Option, null, LethalEnemies.Help),
        new(QuickWaves.Option, null, QuickWaves.Help),
        new(AllSkills.Option, null, AllSkills.Help),
        new(DropEveryKill.Option, null, DropEveryKill.Help),
        new(RewardPreview.Option, null, RewardPreview.Help),
    ];

    public void Install(World world, IReadOnlyDictionary<string, string> options)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(options);
        world.RegisterDocumentTypes(typeof(TestSupportModule).Assembly);
        world.Scenes.AddSource(new DocumentSceneSource(world.Resources, ScenesFolder));
        if (options.ContainsKey(LethalEnemies.Option))
        {
            world.Scenes.Loaded += _ => LethalEnemies.Apply(world);
        }

        if (options.ContainsKey(QuickWaves.Option))
        {
            world.Scenes.Loaded += _ => QuickWaves.Apply(world);
        }

        if (options.ContainsKey(AllSkills.Option))
        {
            world.Scenes.Loaded += _ => AllSkills.Apply(world);
        }

        if (options.ContainsKey(DropEveryKill.Option))
        {
            world.Scenes.Loaded += _ => DropEveryKill.Apply(world);
        }

        if (options.ContainsKey(RewardPreview.Option))
        {
            world.Scenes.Loaded += _ => RewardPreview.Apply(world);
        }
    }
}
