using System.Text.Json;

namespace Quellmarch.Engine.Content;

/// <summary>Parses a JSON file of the resources or the config folder, allowing comments, trailing commas and a byte-order mark.</summary>
internal static class JsonFile
{
    public const string BadText = "text that is not valid UTF-8 (or a lone surrogate escape)";

    public static readonly JsonDocumentOptions Options = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>
    /// Parses the file and checks that every name and string in it can become text, so readers never meet
    /// the reader's own transcoding exception; one that cannot is a <see cref="DocumentException"/> at its path.
    /// </summary>
    public static JsonDocument Parse(string file)
    {
        JsonDocument doc = ParseLeavingText(file);
        try
        {
            CheckText(doc.RootElement, "$");
            return doc;
        }
        catch (DocumentException)
        {
            doc.Dispose();
            throw;
        }
    }

    /// <summary>Parses without checking the text, for a reader that takes what it can key by key.</summary>
    public static JsonDocument ParseLeavingText(string file)
    {
        byte[] bytes = File.ReadAllBytes(file);
        int start = bytes.AsSpan().StartsWith("\uFEFF"u8) ? 3 : 0;
        return JsonDocument.Parse(bytes.AsMemory(start), Options);
    }

    private static void CheckText(JsonElement element, string path)
    {
        switch (element.ValueKind)
        {
            case JsonValueKind.Object:
                foreach (JsonProperty p in element.EnumerateObject())
                {
                    CheckText(p.Value, path + "." + Name(p, path));
                }

                break;
            case JsonValueKind.Array:
                int i = 0;
                foreach (JsonElement item in element.EnumerateArray())
                {
                    CheckText(item, path + "[" + i++.ToString(System.Globalization.CultureInfo.InvariantCulture) + "]");
                }

                break;
            case JsonValueKind.String:
                try
                {
                    _ = element.GetString();
                }
                catch (InvalidOperationException)
                {
                    throw new DocumentException(path, BadText);
                }

                break;
        }
    }

    private static string Name(JsonProperty p, string path)
    {
        try
        {
            return p.Name;
        }
        catch (InvalidOperationException)
        {
            throw new DocumentException(path, "a name in " + BadText);
        }
    }
}
