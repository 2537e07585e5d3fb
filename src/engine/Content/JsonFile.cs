using System.Text.Json;

namespace Quellmarch.Engine.Content;

/// <summary>Parses a JSON file of the resources or the config folder, allowing comments, trailing commas and a byte-order mark.</summary>
internal static class JsonFile
{
    public static readonly JsonDocumentOptions Options = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    public static JsonDocument Parse(string file)
    {
        byte[] bytes = File.ReadAllBytes(file);
        int start = bytes.AsSpan().StartsWith("\uFEFF"u8) ? 3 : 0;
        return JsonDocument.Parse(bytes.AsMemory(start), Options);
    }
}
