using Quellmarch.Engine.Content;
using Quellmarch.Engine.Core;
using Quellmarch.Game.Enemies;
using Quellmarch.Game.Waves;

namespace Quellmarch.Game;

/// <summary>Prepares a world to run this game: what its documents may name, how scene loads start, the game's own options.</summary>
public static class GameSetup
{
    /// <summary>Makes an enemy's touch kill the hero at once (for end-to-end tests of the defeat screen).</summary>
    public const string LethalEnemiesOption = "--lethal-enemies";

    /// <summary>Shows the development button that opens the draw window with every reward card at once.</summary>
    public const string RewardPreviewOption = "--reward-preview";

    /// <summary>The command-line switches of the game itself: name and help line.</summary>
    public static IReadOnlyList<(string Name, string Help)> Switches { get; } =
    [
        (LethalEnemiesOption, "enemies kill the hero with one touch"),
        (RewardPreviewOption, "show a button that opens the draw with every reward card"),
        (DevelopmentSwitches.AllSkillsOption, DevelopmentSwitches.AllSkillsHelp),
        (DevelopmentSwitches.DropEveryKillOption, DevelopmentSwitches.DropEveryKillHelp),
        (Waves.QuickWaves.Option, Waves.QuickWaves.Help),
    ];

    public static void Install(World world) => Install(world, null);

    /// <param name="world">The world to prepare.</param>
    /// <param name="options">The game's command-line options that were given, by name ("" for a switch).</param>
    public static void Install(World world, IReadOnlyDictionary<string, string>? options)
    {
        ArgumentNullException.ThrowIfNull(world);
        world.RegisterDocumentTypes(typeof(GameSetup).Assembly);

        // Leaving a paused game for the menu keeps the time scale at 0; every scene starts running.
        world.Scenes.Loaded += _ => world.Clock.Scale = 1f;

        if (options is not null && options.ContainsKey(LethalEnemiesOption))
        {
            world.Scenes.Loaded += _ => MakeEnemiesLethal(world);
        }

        if (options is not null && options.ContainsKey(RewardPreviewOption))
        {
            world.Scenes.Loaded += _ => ShowRewardPreview(world);
        }

        if (options is not null && options.ContainsKey(DevelopmentSwitches.AllSkillsOption))
        {
            world.Scenes.Loaded += _ => DevelopmentSwitches.TeachAllSkills(world);
        }

        if (options is not null && options.ContainsKey(DevelopmentSwitches.DropEveryKillOption))
        {
            world.Scenes.Loaded += _ => DevelopmentSwitches.DropOnEveryKill(world);
        }

        if (options is not null && options.ContainsKey(Waves.QuickWaves.Option))
        {
            world.Scenes.Loaded += _ => Waves.QuickWaves.Apply(world);
        }
    }

    private static void ShowRewardPreview(World world)
    {
        foreach (Rewards.TestBtn button in world.FindObjectsOfType<Rewards.TestBtn>(includeInactive: true))
        {
            button.Transform.Parent?.SceneObject.SetActive(true);
        }
    }

    private static void MakeEnemiesLethal(World world)
    {
        foreach (Enemy enemy in world.FindObjectsOfType<Enemy>(includeInactive: true))
        {
            enemy.attackDamage = float.MaxValue;
        }

        // The wave director copies its templates, so lethal templates give lethal units, bosses included.
        foreach (EnemySpawner director in world.FindObjectsOfType<EnemySpawner>(includeInactive: true))
        {
            foreach (Template? unit in director.normalWaveConfig?.enemyPrefabs ?? [])
            {
                MakeLethal(unit);
            }

            foreach (EnemySpawner.BossConfig? boss in director.bossConfigs ?? [])
            {
                MakeLethal(boss?.bossPrefab);
            }
        }
    }

    private static void MakeLethal(Template? unit)
    {
        if (unit?.GetComponent<Enemy>() is { } enemy)
        {
            enemy.attackDamage = float.MaxValue;
        }
    }
}
