using Quellmarch.Engine.Core;
using Quellmarch.Engine.Hosting;
using Quellmarch.Engine.Tests.Content.Types;

namespace Quellmarch.Engine.Tests.Content;

/// <summary>Headless hosts over the content fixtures or over a folder a test fills.</summary>
internal static class ContentWorld
{
    public static string FixtureRoot => Path.Combine(AppContext.BaseDirectory, "Fixtures", "Content");

    public static HeadlessHost Boot(string? root = null, string? configDirectory = null)
    {
        var host = new HeadlessHost(new WorldOptions { Seed = 0, ResourcesRoot = root ?? FixtureRoot, ConfigDirectory = configDirectory });
        host.World.RegisterDocumentTypes(typeof(Mover).Assembly);
        return host;
    }
}
