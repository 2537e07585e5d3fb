using Quellmarch.Desktop.Rendering;
using Quellmarch.Desktop.Text;
using Quellmarch.Engine.Audio;
using Quellmarch.Engine.Core;
using Quellmarch.Engine.Hosting;
using Quellmarch.Engine.Logging;

namespace Quellmarch.Desktop;

/// <summary>
/// The window's backends for the boot pipeline: the console and the log file, MonoGame's sound, the GPU
/// renderer with the real fonts, and the window icon. <paramref name="attached"/> runs once they are in, before
/// any module or scene, so the window can size the world's screen.
/// </summary>
internal sealed class DesktopBackends(Microsoft.Xna.Framework.Game window, string? configDirectory, Action<World> attached) : IHostBackends
{
    public MonoGameRenderer? Renderer { get; private set; }

    public DesktopText? Text { get; private set; }

    public void Fill(World world)
    {
        string logDirectory = LogLocation.Directory(configDirectory, Environment.GetEnvironmentVariable);
        world.Log.AddSink(new ConsoleLogSink());
        EngineLog log = world.Log;
        world.Log.AddSink(new FileLogSink(Path.Combine(logDirectory, LogLocation.FileName), reporter: m => log.Write(LogLevel.Warning, m)));
        world.Audio.Dispose();
        world.Audio = new HeadroomMixer(new MonoGameAudioBackend(world.Log), () => world.Clock.RealTime);
        Renderer = new MonoGameRenderer(window.GraphicsDevice);
        world.RenderBackend = Renderer;
        Text = DesktopText.Install(world, Renderer, world.Resources.Root);
        WindowIcon.TrySet(window.Window, window.GraphicsDevice, Path.Combine(world.Resources.Root, "Sprites", "UI", "icon.png"), world.Log);
        attached(world);
    }
}
