/*
 * Turns scenes.json into a checked pair of scene names and starting scene. Load resolves the file
 * through the ResourceStore, parses it and checks its shape step by step. A check that fails
 * throws a DocumentException carrying the JSON path of the bad spot, and the handlers at the end
 * turn that, broken JSON or a failed read into one logged error and a null result. A caller
 * therefore gets either a complete list or null, never a partly filled one.
 */
using System.Text.Json;
using Quellmarch.Engine.Logging;

namespace Quellmarch.Engine.Content;

/// <summary>The game's scenes and the one it starts with, from <c>scenes.json</c> at the top of the resources.</summary>
public sealed class SceneList
{
    public const string FileName = "scenes.json";

    public required string First { get; init; }

    public required IReadOnlyList<string> Scenes { get; init; }

    /// <summary>Reads the list; null (with the reason logged as an error) when it is missing or malformed.</summary>
    public static SceneList? Load(ResourceStore store)
    {
        string? file = store.FullPath(FileName);
        if (file is null)
        {
            store.Log.Write(LogLevel.Error, $"{FileName}: not found in {store.Root}");
            return null;
        }

        try
        {
            using JsonDocument doc = JsonFile.Parse(file);
            JsonElement root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                throw new DocumentException("$", "expected {\"first\": \"Name\", \"scenes\": [\"Name\", ...]}");
            }

            DocumentReader.OnlyKeys(root, "$", "first", "scenes");
            if (!root.TryGetProperty("scenes", out JsonElement scenes) || scenes.ValueKind != JsonValueKind.Array)
            {
                throw new DocumentException("$.scenes", "expected an array of scene names");
            }

            var names = new List<string>();
            int i = 0;
            foreach (JsonElement s in scenes.EnumerateArray())
            {
                // The index goes into the path passed along, so the third entry is checked as
                // $.scenes[2].
                names.Add(DocumentReader.Text(s, $"$.scenes[{i++}]"));
            }

            if (!root.TryGetProperty("first", out JsonElement first))
            {
                throw new DocumentException("$.first", "expected the name of the first scene");
            }

            string firstName = DocumentReader.Text(first, "$.first");
            // Case is ignored, so "menu" matches a listed "Menu", but First keeps the spelling
            // from "first". An empty "scenes" array fails here whatever "first" says.
            if (!names.Exists(n => string.Equals(n, firstName, StringComparison.OrdinalIgnoreCase)))
            {
                throw new DocumentException("$.first", $"the first scene \"{firstName}\" is not in \"scenes\"");
            }

            return new SceneList { First = firstName, Scenes = names };
        }
        catch (DocumentException e)
        {
            store.Log.Write(LogLevel.Error, $"{FileName}: {e.JsonPath}: {e.Message}");
        }
        catch (JsonException e)
        {
            // JsonException counts lines and bytes from zero and may lack either, so a position of
            // 0 or null is shown as 1.
            store.Log.Write(LogLevel.Error, $"{FileName}: invalid JSON at line {(e.LineNumber ?? 0) + 1}, byte {(e.BytePositionInLine ?? 0) + 1}: {e.Message}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            store.Log.Write(LogLevel.Error, $"{FileName}: cannot be read: {e.Message}");
        }

        return null;
    }
}
