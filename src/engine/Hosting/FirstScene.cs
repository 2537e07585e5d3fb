using Quellmarch.Engine.Content;
using Quellmarch.Engine.Core;
using Quellmarch.Engine.Logging;

namespace Quellmarch.Engine.Hosting;

/// <summary>Opens the scene asked for on the command line, else the first one of the resource store's scene list.</summary>
public static class FirstScene
{
    public static void Load(World world, string? requested)
    {
        string? name = requested ?? FromList(world);
        if (name is null)
        {
            world.Log.Write(LogLevel.Warning, "No first scene: the window stays empty");
            return;
        }

        if (!world.Scenes.Exists(name))
        {
            world.Log.Write(LogLevel.Error, "Unknown scene: " + name);
            return;
        }

        world.Scenes.LoadNow(name);
    }

    private static string? FromList(World world) =>
        world.Resources.FullPath(SceneList.FileName) is null ? null : SceneList.Load(world.Resources)?.First;
}
