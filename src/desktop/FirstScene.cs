/*
 * Settles on one scene name, checks that the world knows it, then loads it. A missing or unknown
 * name is logged and nothing is loaded.
 */
using System.Text.Json;
using Quellmarch.Engine.Core;
using Quellmarch.Engine.Logging;

namespace Quellmarch.Desktop;

/// <summary>Opens the scene asked for on the command line, else the first one of the resource store's scene list.</summary>
public static class FirstScene
{
    public const string ListFile = "scenes.json";

    public static void Load(World world, string? requested)
    {
        // The list is read only when no name was requested, so a mistyped request ends in the
        // error below and does not fall back to the list.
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

    private static string? FromList(World world)
    {
        string path = Path.Combine(world.Options.ResourcesRoot ?? "resources", ListFile);
        if (!File.Exists(path))
        {
            return null;
        }

        try
        {
            using JsonDocument doc = JsonDocument.Parse(File.ReadAllText(path));
            // The object check must come first, since TryGetProperty throws on any other root.
            // {"first": "Town"} gives Town; {"first": 3} is logged and gives null.
            if (doc.RootElement.ValueKind == JsonValueKind.Object
                && doc.RootElement.TryGetProperty("first", out JsonElement first)
                && first.ValueKind == JsonValueKind.String)
            {
                return first.GetString();
            }

            world.Log.Write(LogLevel.Error, path + ": expected a string at $.first");
        }
        catch (Exception e) when (e is JsonException or IOException)
        {
            world.Log.Write(LogLevel.Error, path + ": " + e.Message);
        }

        return null;
    }
}
