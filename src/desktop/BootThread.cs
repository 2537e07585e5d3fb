using System.Runtime.ExceptionServices;
using Quellmarch.Engine.Core;
using Quellmarch.Engine.Hosting;

namespace Quellmarch.Desktop;

/// <summary>
/// Boots the world on a thread of its own while the main thread opens the window and its GPU device: none of
/// the boot needs them (the renderer, the fonts' drawer and the icon join afterwards, on the main thread).
/// The window waits for it in <see cref="Join"/> before its first frame; a boot that threw throws there.
/// </summary>
internal sealed class BootThread
{
    private readonly Thread thread;
    private World? world;
    private ExceptionDispatchInfo? failure;

    private BootThread(BootSettings settings, IHostBackends backends)
    {
        thread = new Thread(() => Run(settings, backends)) { IsBackground = true, Name = "boot" };
    }

    public static BootThread Start(BootSettings settings, IHostBackends backends)
    {
        var boot = new BootThread(settings, backends);
        boot.thread.Start();
        return boot;
    }

    /// <summary>Waits for the boot and makes its world the calling thread's current one.</summary>
    public World Join()
    {
        thread.Join();
        failure?.Throw();
        world!.MakeCurrent();
        return world;
    }

    private void Run(BootSettings settings, IHostBackends backends)
    {
        try
        {
            world = BootPipeline.Boot(settings, backends);
        }
        catch (Exception e)
        {
            failure = ExceptionDispatchInfo.Capture(e);
        }
    }
}
