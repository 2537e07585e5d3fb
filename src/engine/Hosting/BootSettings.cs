using Quellmarch.Engine.Core;

namespace Quellmarch.Engine.Hosting;

/// <summary>What a host asks of the boot pipeline: the world's options, the modules to install and the first scene.</summary>
public sealed class BootSettings
{
    public WorldOptions World { get; init; } = new();

    /// <summary>Installed in this order; the game's module comes first.</summary>
    public IReadOnlyList<IGameModule> Modules { get; init; } = [];

    /// <summary>The modules' options that were given, by name ("" for a switch).</summary>
    public IReadOnlyDictionary<string, string> ModuleOptions { get; init; } = new Dictionary<string, string>();

    /// <summary>The scene to open instead of the first one of the scene list.</summary>
    public string? Scene { get; init; }

    /// <summary>Hands the world a publishing platform of the test's choosing, after the host's backends and before the modules.</summary>
    public Action<World>? Platform { get; init; }

    /// <summary>False leaves the world without a scene, for tests that load their own.</summary>
    public bool LoadFirstScene { get; init; } = true;
}
