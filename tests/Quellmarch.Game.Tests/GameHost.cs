using Quellmarch.Engine.Core;
using Quellmarch.Engine.Hosting;
using Quellmarch.Engine.Logging;
using Quellmarch.Engine.Platform;
using Quellmarch.Engine.Platform.Local;
using Quellmarch.Engine.Platform.Scripted;
using Quellmarch.TestSupport;

namespace Quellmarch.Game.Tests;

/// <summary>
/// Boots a headless world on the game's real resources through the desktop's boot pipeline, with the game's
/// module and test support as the end-to-end tests load it; scenes are loaded by the tests themselves.
/// </summary>
internal static class GameHost
{
    private const string FirstCard = "Draw/GachaResultWindow/Content/GachaCard";

    private static readonly Lazy<string> ResourcesRoot = new(FindResources);

    /// <summary>The game's resources folder the hosts read.</summary>
    public static string ResourcesFolder => ResourcesRoot.Value;

    /// <param name="configDirectory">Keeps the settings in that folder, so a second boot on it is the player's next start; null keeps them in memory.</param>
    /// <param name="localPlatform">The publishing platform's local stand-in over <paramref name="configDirectory"/>, instead of the scripted platform.</param>
    public static HeadlessHost Boot(int seed = 0, bool touch = false, IReadOnlyDictionary<string, string>? options = null, string? configDirectory = null, bool localPlatform = false)
    {
        var host = new HeadlessHost(new BootSettings
        {
            World = new WorldOptions { Seed = seed, Touch = touch, ResourcesRoot = ResourcesRoot.Value, ConfigDirectory = configDirectory },
            Platform = localPlatform && configDirectory is not null ? world => LocalPlatform.Attach(world, configDirectory) : null,
            Modules = [new GameModule(), new TestSupportModule()],
            ModuleOptions = options ?? new Dictionary<string, string>(),
            LoadFirstScene = false,
        });
        host.World.MakeCurrent();
        return host;
    }

    /// <summary>Boots and loads <paramref name="scene"/>, then steps one frame so every Start has run.</summary>
    public static HeadlessHost Scene(string scene, int seed = 0, bool touch = false, IReadOnlyDictionary<string, string>? options = null)
    {
        HeadlessHost host = Boot(seed, touch, options);
        Assert.True(host.LoadScene(scene), "scene " + scene + " did not load");
        host.StepFrames(1);
        return host;
    }

    /// <summary>Picks the first card of the draw the game scene opens with, through its button, so the game runs.</summary>
    public static void PickFirstCard(HeadlessHost host)
    {
        host.StepFrames(1);
        Assert.True(host.Click(FirstCard), "no card to pick at " + FirstCard);
        Assert.False(host.World.Find("Draw/GachaResultWindow") is { ActiveInHierarchy: true }, "the draw stayed open");
    }

    /// <summary>Logs in on the loaded menu through the scripted platform and lets the compliance check pass, so start shows.</summary>
    public static void LogIn(HeadlessHost host)
    {
        var platform = (ScriptedPlatform)host.World.Platform;
        host.StepFrames(3);
        Assert.True(host.Click("Canvas/LoginButton"), "no login button on the menu");
        platform.CompleteLogin(new PlatformAccount("open-1", "union-1", "玩家 1"));
        host.StepFrames(3);
        platform.ReportCompliance(ComplianceCode.LoginSuccess);
        host.StepFrames(3);
    }

    public static IEnumerable<string> Errors(HeadlessHost host)
    {
        foreach (LogEntry entry in host.LogEntries)
        {
            if (entry.Level >= LogLevel.Warning)
            {
                yield return entry.Level + ": " + entry.Message;
            }
        }
    }

    // The sources' own folder, so a test reads what a designer just saved rather than a stale copy.
    private static string FindResources()
    {
        for (DirectoryInfo? dir = new(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "src", "resources");
            if (Directory.Exists(Path.Combine(candidate, "Scenes")))
            {
                return candidate;
            }
        }

        return Path.Combine(AppContext.BaseDirectory, "resources");
    }
}
