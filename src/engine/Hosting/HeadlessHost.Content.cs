using Quellmarch.Engine.Content;

namespace Quellmarch.Engine.Hosting;

public sealed partial class HeadlessHost
{
    // Tests and simulations never read or write the player's own settings.
    partial void InitializeContent()
    {
        if (World.Options.ConfigDirectory is null)
        {
            World.Settings = SettingsStore.InMemory();
        }
    }
}
