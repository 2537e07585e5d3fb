using System.Text.Json;

namespace Quellmarch.Content.Tests.Fonts;

public class JsonTextsTests
{
    [Fact]
    public void Keys_and_string_values_count_as_texts_with_escapes_decoded()
    {
        var texts = JsonTexts.Read("""{"名": ["\u4e2d", 3, true, null, {"k": "v", "k": "w"}], "n": 1.5}""");

        // Repeated keys keep both values; numbers, booleans and null are not texts.
        Assert.Equal(["名", "中", "k", "v", "k", "w", "n"], texts);
    }

    [Fact]
    public void Broken_json_is_an_error_not_an_empty_text_list()
    {
        Assert.ThrowsAny<JsonException>(() => JsonTexts.Read("""{"a": [1,"""));
    }
}
