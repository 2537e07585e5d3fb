using System.Reflection;
using Quellmarch.Engine.Content;
using Quellmarch.Engine.Core;
using Quellmarch.Engine.Hosting;
using Quellmarch.Engine.Logging;
using Quellmarch.Engine.Platform.Local;
using Quellmarch.Game;

namespace Quellmarch.Desktop;

/// <summary>
/// What the desktop hands the boot pipeline: the game's module (plus test support when the environment names
/// its assembly), the world options the command line asked for, and the publishing platform's local stand-in.
/// </summary>
public static class DesktopBoot
{
    /// <summary>Names the test-support assembly to load beside the game; the end-to-end tests set it, players never do.</summary>
    public const string TestSupportVariable = "QUELLMARCH_TEST_SUPPORT";

    /// <summary>The game's module, then every module of the assembly the environment names; null with the reason when it cannot be loaded.</summary>
    public static IReadOnlyList<IGameModule>? Modules(Func<string, string?> environment, out string? error)
    {
        ArgumentNullException.ThrowIfNull(environment);
        error = null;
        var modules = new List<IGameModule> { new GameModule() };
        string? path = environment(TestSupportVariable);
        if (string.IsNullOrEmpty(path))
        {
            return modules;
        }

        try
        {
            Assembly assembly = Assembly.LoadFrom(path);
            foreach (Type type in assembly.GetExportedTypes())
            {
                if (typeof(IGameModule).IsAssignableFrom(type) && type is { IsAbstract: false, IsInterface: false })
                {
                    modules.Add((IGameModule)Activator.CreateInstance(type)!);
                }
            }
        }
        catch (Exception e) when (e is IOException or BadImageFormatException or TypeLoadException or MissingMethodException)
        {
            error = TestSupportVariable + ": cannot load " + path + ": " + e.Message;
            return null;
        }

        return modules;
    }

    /// <summary>The player's options plus those of every module, as the help lists them.</summary>
    public static CommandLine CommandLine(IReadOnlyList<IGameModule> modules)
    {
        ArgumentNullException.ThrowIfNull(modules);
        var commandLine = new CommandLine();
        foreach (IGameModule module in modules)
        {
            foreach (ModuleOption option in module.Options)
            {
                commandLine.AddExtra(option.Name, option.ValueName, option.Help);
            }
        }

        return commandLine;
    }

    /// <summary>
    /// What the options ask for that cannot be done, found before the window opens: a screenshot that cannot
    /// be written, or a scene no source has (the message lists those there are). Null when all can be done.
    /// </summary>
    public static string? Problem(LaunchOptions options, IReadOnlyList<IGameModule> modules)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (options.ScreenshotPath is { } shot && Screenshot.Problem(shot) is { } problem)
        {
            return problem;
        }

        if (options.Scene is not { } scene)
        {
            return null;
        }

        // Most scenes asked for are documents of the resource folder, found there without booting anything;
        // the world's own search looks there first too. A document is known by its file name without
        // reading it; only a name given inside a document needs the documents read.
        BootSettings settings = Settings(options, modules);
        if (IsSceneFileName(settings.World.ResourcesRoot!, scene))
        {
            return null;
        }

        using (var log = new EngineLog())
        {
            if (new DocumentSceneSource(new ResourceStore(settings.World.ResourcesRoot!, log)).Resolve(scene) is not null)
            {
                return null;
            }
        }

        // Other scenes come from the modules: the scenes the game would know, from a world booted as the
        // window's but without its backends or settings.
        using var host = new HeadlessHost(new BootSettings
        {
            World = new WorldOptions { Seed = 0, ResourcesRoot = settings.World.ResourcesRoot },
            Modules = settings.Modules,
            ModuleOptions = settings.ModuleOptions,
            LoadFirstScene = false,
        });
        return host.World.Scenes.Exists(scene)
            ? null
            : $"unknown scene \"{scene}\"; the scenes are: {string.Join(", ", host.World.Scenes.Names)}";
    }

    private static bool IsSceneFileName(string resourcesRoot, string scene)
    {
        string folder = Path.Combine(resourcesRoot, DocumentSceneSource.Folder);
        return Directory.Exists(folder) && Directory.EnumerateFiles(folder, "*.json", SearchOption.AllDirectories)
            .Any(file => string.Equals(Path.GetFileNameWithoutExtension(file), scene, StringComparison.OrdinalIgnoreCase));
    }

    public static BootSettings Settings(LaunchOptions options, IReadOnlyList<IGameModule> modules)
    {
        ArgumentNullException.ThrowIfNull(options);
        return new BootSettings
        {
            World = new WorldOptions
            {
                Seed = options.Seed,
                Touch = options.Touch,
                ConfigDirectory = options.ConfigDirectory,
                ResourcesRoot = Path.Combine(AppContext.BaseDirectory, "resources"),
            },
            Modules = modules,
            ModuleOptions = options.Extra,
            Scene = options.Scene,

            // The publishing platform's local stand-in, over the same config folder as the settings.
            Platform = world => LocalPlatform.Attach(world, UserConfigFolder.Resolve(options.ConfigDirectory)),
        };
    }
}
