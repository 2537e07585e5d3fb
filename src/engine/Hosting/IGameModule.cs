using Quellmarch.Engine.Core;

namespace Quellmarch.Engine.Hosting;

/// <summary>
/// What a game (or a piece beside it, such as test support) adds to a world at boot: the types its documents
/// name, its scene sources and scene-load hooks, and the command-line options it understands.
/// </summary>
public interface IGameModule
{
    /// <summary>The options this module reads, listed by the host's help.</summary>
    IReadOnlyList<ModuleOption> Options { get; }

    /// <param name="world">The world being booted; its backends are in place, no scene is loaded yet.</param>
    /// <param name="options">The module options that were given, by name, with their value ("" for a switch).</param>
    void Install(World world, IReadOnlyDictionary<string, string> options);
}
