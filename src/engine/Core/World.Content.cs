using System.Reflection;
using Quellmarch.Engine.Content;

namespace Quellmarch.Engine.Core;

public sealed partial class World
{
    private SettingsStore? settings;

    /// <summary>The resource store over <see cref="WorldOptions.ResourcesRoot"/> (default: resources/ next to the binaries).</summary>
    public ResourceStore Resources { get; private set; } = null!;

    /// <summary>Scenes from the resources' Scenes/ documents.</summary>
    public DocumentSceneSource DocumentScenes { get; private set; } = null!;

    /// <summary>
    /// The settings store, opened on first use in <see cref="WorldOptions.ConfigDirectory"/> or the user's
    /// config folder. A headless host replaces it with one kept in memory unless a folder is given.
    /// </summary>
    public SettingsStore Settings
    {
        get => settings ??= SettingsStore.Open(UserConfigFolder.Resolve(Options.ConfigDirectory), Log);
        set => settings = value;
    }

    /// <summary>Lets documents name the types of an assembly (the game's setup registers its own).</summary>
    public void RegisterDocumentTypes(Assembly assembly) => Resources.Types.Register(assembly);

    partial void InitializeContent()
    {
        string root = Options.ResourcesRoot ?? Path.Combine(AppContext.BaseDirectory, "resources");
        Resources = new ResourceStore(root, Log);
        DocumentScenes = new DocumentSceneSource(Resources);
        Scenes.AddSource(DocumentScenes);
    }
}
