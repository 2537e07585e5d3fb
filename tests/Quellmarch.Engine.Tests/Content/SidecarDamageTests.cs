/*
 * Puts a damaged sidecar beside a sprite image and checks that the sprite is refused with one
 * error naming the file and the JSON path of the fault. The rows of Broken supply the sidecar's
 * bytes and the expected start of the message. Unlike damaged settings, nothing is salvaged: one
 * bad value makes the load give null.
 */
using System.Text;
using Quellmarch.Engine.Content;
using Quellmarch.Engine.Logging;

namespace Quellmarch.Engine.Tests.Content;

public sealed class SidecarDamageTests
{
    /// <summary>
    /// Faults in a name are reported at the root, $, while faults in a value carry the value's own
    /// path. The largest float is about 3.4e38, so 1e39 is a correct JSON number that does not fit;
    /// in the pivot it is the second element, hence [1].
    /// </summary>
    public static TheoryData<string, byte[], string> Broken => new()
    {
        { "a syntax error", Bytes("{\"pixelsPerUnit\": 16,"), "$: " },
        { "invalid UTF-8 in a name", [.. Bytes("{\"pixels"), 0xC3, .. Bytes("PerUnit\": 16}")], "$: a name in text that is not valid UTF-8" },
        { "a lone surrogate in a name", Bytes("{\"\\ud800\": 16}"), "$: a name in text that is not valid UTF-8" },
        { "a lone surrogate in a value", Bytes("{\"pivot\": \"\\ud800\"}"), "$.pivot: text that is not valid UTF-8" },
        { "a pixels-per-unit past float range", Bytes("{\"pixelsPerUnit\": 1e39}"), "$.pixelsPerUnit: expected a positive number" },
        { "a pivot past float range", Bytes("{\"pivot\": [0.5, -1e39]}"), "$.pivot[1]: expected a number" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_broken_sidecar_is_named_with_its_json_path_and_the_sprite_is_not_loaded(string what, byte[] sidecar, string said)
    {
        _ = what;
        using var folder = new TempFolder();
        Directory.CreateDirectory(Path.Combine(folder.Path, "Sprites"));
        // The image is copied from the fixtures, where it loads, so only the sidecar can cause the
        // failure.
        File.Copy(Path.Combine(ContentWorld.FixtureRoot, "Sprites", "Strip.png"), Path.Combine(folder.Path, "Sprites", "Strip.png"));
        File.WriteAllBytes(Path.Combine(folder.Path, "Sprites", "Strip.sprite.json"), sidecar);
        using var host = ContentWorld.Boot(folder.Path);

        Assert.Null(host.World.Resources.Load<Sprite>("Sprites/Strip"));

        LogEntry error = Assert.Single(host.LogEntries, e => e.Level == LogLevel.Error);
        Assert.StartsWith("Sprites/Strip.sprite.json: " + said, error.Message, StringComparison.Ordinal);
    }

    private static byte[] Bytes(string text) => Encoding.UTF8.GetBytes(text);
}
