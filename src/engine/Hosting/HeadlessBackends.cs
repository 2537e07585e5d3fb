using Quellmarch.Engine.Content;
using Quellmarch.Engine.Core;
using Quellmarch.Engine.SceneManagement;

namespace Quellmarch.Engine.Hosting;

/// <summary>
/// The headless host's backends: the world's own recording renderer and audio stay, scenes can come from
/// code, and settings live in memory unless a folder is given.
/// </summary>
internal sealed class HeadlessBackends : IHostBackends
{
    public CodeSceneSource Scenes { get; } = new();

    public void Fill(World world)
    {
        world.Scenes.AddSource(Scenes);

        // Tests and simulations never read or write the player's own settings.
        if (world.Options.ConfigDirectory is null)
        {
            world.Settings = SettingsStore.InMemory();
        }
    }
}
