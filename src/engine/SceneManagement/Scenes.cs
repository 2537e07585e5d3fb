using Quellmarch.Engine.Core;

namespace Quellmarch.Engine.SceneManagement;

/// <summary>The current world's scene loading, for game code.</summary>
public static class Scenes
{
    /// <summary>Loads a scene by name at the end of this frame, replacing everything not kept across loads.</summary>
    public static void Load(string name) => World.Current?.Scenes.Load(name);

    /// <summary>Reloads the active scene at the end of this frame.</summary>
    public static void Reload() => World.Current?.Scenes.Reload();

    public static string ActiveScene => World.Current?.Scenes.ActiveScene ?? "";
}
