using System.Text;
using System.Text.Json;

namespace Localization;

/// <summary>
/// Reads a language table (one JSON object of texts by key) token by token. The same tables the JSON
/// serializer accepts, read the same way (a later duplicate key wins, a null text stays null, a null table is
/// no table), without the serializer's reflection metadata and generated code, which stayed resident for the
/// whole run only to read these files at start.
/// </summary>
internal static class LanguageTable
{
    /// <summary>The table, or null for a JSON null; anything else than an object of strings is a <see cref="JsonException"/>.</summary>
    public static Dictionary<string, string>? Parse(string text)
    {
        var reader = new Utf8JsonReader(Encoding.UTF8.GetBytes(text));
        Read(ref reader);
        if (reader.TokenType == JsonTokenType.Null)
        {
            End(ref reader);
            return null;
        }

        if (reader.TokenType != JsonTokenType.StartObject)
        {
            throw new JsonException("A language table is a JSON object of texts by key, not " + reader.TokenType + ".");
        }

        var map = new Dictionary<string, string>(StringComparer.Ordinal);
        while (Read(ref reader) == JsonTokenType.PropertyName)
        {
            string key = Text(ref reader);
            map[key] = Read(ref reader) switch
            {
                JsonTokenType.String => Text(ref reader),
                JsonTokenType.Null => null!,
                JsonTokenType other => throw new JsonException("The text of \"" + key + "\" is " + other + ", not a string."),
            };
        }

        End(ref reader);
        return map;
    }

    private static JsonTokenType Read(ref Utf8JsonReader reader) =>
        reader.Read() ? reader.TokenType : throw new JsonException("The language table ends before it is complete.");

    /// <summary>Nothing but white space may follow the table.</summary>
    private static void End(ref Utf8JsonReader reader)
    {
        if (reader.Read())
        {
            throw new JsonException("The language table is followed by " + reader.TokenType + ".");
        }
    }

    private static string Text(ref Utf8JsonReader reader)
    {
        try
        {
            return reader.GetString()!;
        }
        catch (InvalidOperationException e)
        {
            // A lone surrogate escape cannot become text.
            throw new JsonException(e.Message, e);
        }
    }
}
