using Quellmarch.Engine.Core;
using Quellmarch.Engine.Hosting;
using Quellmarch.Engine.Platform.Local;
using Localization;

namespace Quellmarch.Game;

/// <summary>The game as a module of the boot pipeline: what its documents may name and how scene loads start.</summary>
public sealed class GameModule : IGameModule
{
    /// <summary>The player's game has no options beyond the host's own.</summary>
    public IReadOnlyList<ModuleOption> Options => [];

    /// <summary>Prepares a world for the game outside the boot pipeline (benchmarks, tools).</summary>
    public static void Install(World world) => new GameModule().Install(world, new Dictionary<string, string>());

    public void Install(World world, IReadOnlyDictionary<string, string> options)
    {
        ArgumentNullException.ThrowIfNull(world);
        world.RegisterDocumentTypes(typeof(GameModule).Assembly);

        // Leaving a paused game for the menu keeps the time scale at 0; every scene starts running.
        world.Scenes.Loaded += _ => world.Clock.Scale = 1f;

        // Skill upgrades live on templates that outlast a scene; every scene load begins a fresh run.
        world.Scenes.Loaded += _ => Skills.SkillUpgrades.ClearAll(world);

        // The stand-in's dialogs speak the game's current language.
        if (world.Platform is LocalPlatform local)
        {
            local.Texts = key => LanguageManager.Instance?.GetLocalizedText(key) ?? key;
        }
    }
}
