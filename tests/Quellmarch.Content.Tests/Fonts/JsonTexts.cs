using System.Text.Json;

namespace Quellmarch.Content.Tests.Fonts;

/// <summary>The texts of a JSON document: every property name and every string value.</summary>
public static class JsonTexts
{
    /// <exception cref="JsonException">The document is not valid JSON.</exception>
    public static List<string> Read(string json)
    {
        using var document = JsonDocument.Parse(json);
        var texts = new List<string>();
        Collect(document.RootElement, texts);
        return texts;
    }

    private static void Collect(JsonElement element, List<string> texts)
    {
        switch (element.ValueKind)
        {
            case JsonValueKind.String:
                texts.Add(element.GetString()!);
                break;
            case JsonValueKind.Array:
                foreach (var item in element.EnumerateArray())
                {
                    Collect(item, texts);
                }

                break;
            case JsonValueKind.Object:
                // Enumerating members (not a dictionary) keeps both values of a repeated key.
                foreach (var member in element.EnumerateObject())
                {
                    texts.Add(member.Name);
                    Collect(member.Value, texts);
                }

                break;
            default:
                break;
        }
    }
}
