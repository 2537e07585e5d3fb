using Microsoft.Xna.Framework;
using Quellmarch.Desktop.Text;
using Quellmarch.Engine.Audio;
using Quellmarch.Engine.Core;
using Quellmarch.Engine.Hosting;
using Quellmarch.Engine.Logging;

namespace Quellmarch.Desktop;

/// <summary>
/// The window's backends for the boot pipeline, all of which do without the GPU device, so the boot can run
/// while the window opens: the console and the log file, MonoGame's sound, the real fonts for measuring
/// text, and the screen at the size of the view the window opens with. The renderer joins later
/// (<see cref="QuellmarchGame"/>), and the screen takes the view's real size then.
/// </summary>
internal sealed class DesktopBackends(string? configDirectory, Rectangle openingView) : IHostBackends
{
    public DesktopText? Text { get; private set; }

    public void Fill(World world)
    {
        string logDirectory = LogLocation.Directory(configDirectory, Environment.GetEnvironmentVariable);
        world.Log.AddSink(new ConsoleLogSink());
        EngineLog log = world.Log;
        world.Log.AddSink(new FileLogSink(Path.Combine(logDirectory, LogLocation.FileName), reporter: m => log.Write(LogLevel.Warning, m)));
        world.Audio.Dispose();
        world.Audio = new HeadroomMixer(new MonoGameAudioBackend(world.Log), () => world.Clock.RealTime);
        Text = DesktopText.Measure(world, world.Resources.Root);

        // Before any module or scene, the screen has the view's size.
        world.Screen.Width = openingView.Width;
        world.Screen.Height = openingView.Height;
    }
}
