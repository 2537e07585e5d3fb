using Quellmarch.Engine.Core;

namespace Quellmarch.Engine.Content;

/// <summary>The current world's resource store, for game code. Paths have no extension and are rooted in resources/.</summary>
public static class Resources
{
    public static T? Load<T>(string path) where T : Asset => World.Current?.Resources.Load<T>(path);

    /// <summary>Every asset of the type under the folder, in ordinal order of path.</summary>
    public static T[] LoadAll<T>(string folder) where T : Asset => World.Current?.Resources.LoadAll<T>(folder) ?? [];

    public static void UnloadUnused() => World.Current?.Resources.UnloadUnused();
}
