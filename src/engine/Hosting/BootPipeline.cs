using Quellmarch.Engine.Core;

namespace Quellmarch.Engine.Hosting;

/// <summary>
/// The one way a world is booted, by the desktop window and the headless host alike: create the world, let the
/// host fill its backends, read the input mode, install the modules, open the first scene.
/// </summary>
public static class BootPipeline
{
    /// <summary>Settings key: 1 plays as on a touch screen, like the --touch option.</summary>
    public const string TouchSetting = "Touch";

    public static World Boot(BootSettings settings, IHostBackends backends)
    {
        ArgumentNullException.ThrowIfNull(settings);
        ArgumentNullException.ThrowIfNull(backends);
        var world = new World(settings.World);
        backends.Fill(world);
        settings.Platform?.Invoke(world);
        world.Input.IsMobilePlatform = settings.World.Touch || world.Settings.GetInt(TouchSetting) == 1;
        foreach (IGameModule module in settings.Modules)
        {
            module.Install(world, settings.ModuleOptions);
        }

        if (settings.LoadFirstScene)
        {
            FirstScene.Load(world, settings.Scene);
        }

        return world;
    }
}
