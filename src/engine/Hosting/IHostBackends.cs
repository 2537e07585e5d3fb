using Quellmarch.Engine.Core;

namespace Quellmarch.Engine.Hosting;

/// <summary>
/// What makes a host a desktop window or a headless runner: it puts its renderer, audio, text, log sinks and
/// settings store into a freshly created world. Everything else about booting is shared.
/// </summary>
public interface IHostBackends
{
    void Fill(World world);
}
