using System.Runtime.ExceptionServices;
using System.Text.Json;
using Quellmarch.Engine.Core;
using Quellmarch.Engine.Hosting;

namespace Quellmarch.Desktop;

/// <summary>
/// Boots the world on a thread of its own while the main thread opens the window and its GPU device: none of
/// the boot needs them (the renderer, the fonts' drawer and the icon join afterwards, on the main thread).
/// The window waits for it in <see cref="Join"/> before its first frame; a boot that threw throws there.
/// Beside it, a worker readies what the first frame would otherwise prepare on the main thread.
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
        new Thread(WarmSerializer) { IsBackground = true, Name = "serializer warm-up", Priority = ThreadPriority.BelowNormal }.Start();
        return boot;
    }

    /// <summary>
    /// The first frame reads the language tables through the JSON serializer, whose first use builds its
    /// reflection metadata (10-15 ms). A third thread does that meanwhile; the caches it fills are the
    /// serializer's own, shared by every thread, and nothing else is touched.
    /// </summary>
    private static void WarmSerializer()
    {
        try
        {
            _ = JsonSerializer.Deserialize<Dictionary<string, string>>("""{"a":"b"}""");
        }
        catch (JsonException)
        {
            // Only a head start: the game reads its tables the same way and reports what fails.
        }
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
