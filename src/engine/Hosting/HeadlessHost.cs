using Quellmarch.Engine.Core;
using Quellmarch.Engine.Input;
using Quellmarch.Engine.Logging;
using Quellmarch.Engine.SceneManagement;

namespace Quellmarch.Engine.Hosting;

/// <summary>
/// Runs a world without a window, GPU or sound card, for tests, simulations and benchmarks: boot, load a
/// scene, step frames with a fixed delta, hold keys, read back the log.
/// </summary>
public sealed partial class HeadlessHost : IDisposable
{
    public const float DefaultFrameDelta = 1f / 60f;

    /// <summary>A world without modules or scene, for tests that set up their own.</summary>
    public HeadlessHost(WorldOptions? options = null)
        : this(new BootSettings { World = options ?? new WorldOptions { Seed = 0 }, LoadFirstScene = false })
    {
    }

    /// <summary>Boots through the same pipeline as the desktop window, with recording backends instead of its own.</summary>
    public HeadlessHost(BootSettings settings)
    {
        var backends = new HeadlessBackends();
        World = BootPipeline.Boot(settings, backends);
        Scenes = backends.Scenes;
    }

    public World World { get; }

    /// <summary>Scenes built by the test's own code.</summary>
    public CodeSceneSource Scenes { get; }

    /// <summary>Seconds of real time each stepped frame takes.</summary>
    public float FrameDelta { get; set; } = DefaultFrameDelta;

    public InputDevice Input => World.Input;

    public IReadOnlyList<LogEntry> LogEntries => World.Log.Entries;

    public bool LoadScene(string name)
    {
        World.MakeCurrent();
        return World.Scenes.LoadNow(name);
    }

    public void Seed(int seed) => World.Random.InitState(seed);

    public void StepFrames(int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            World.Frame(FrameDelta);
        }
    }

    /// <summary>Steps whole frames until at least <paramref name="seconds"/> of real time have passed.</summary>
    public void Step(float seconds)
    {
        double end = World.Clock.RealTime + seconds - FrameDelta * 1e-3;
        while (World.Clock.RealTime < end)
        {
            World.Frame(FrameDelta);
        }
    }

    public void HoldKey(Key key) => Input.SetKey(key, true);

    public void ReleaseKey(Key key) => Input.SetKey(key, false);

    public bool LogContains(LogLevel level, string message) => World.Log.Contains(level, message);

    public void Dispose() => World.Dispose();
}
