/*
 * Writes documents with broken bytes or escapes into a temporary folder and checks that loading
 * returns null or false and logs where the text stands. Doc splices the bad bytes into otherwise
 * well-formed JSON. The theory covers templates and data assets one at a time; the fact covers
 * scenes and the scene list, and then steps the host to show that it still runs.
 */
using System.Text;
using Quellmarch.Engine.Content;
using Quellmarch.Engine.Logging;

namespace Quellmarch.Engine.Tests.Content;

/// <summary>
/// Text the JSON reader cannot turn into strings (invalid UTF-8, a lone surrogate escape) wherever a
/// document may hold it: refused with the file and the path, never thrown.
/// </summary>
public sealed class BadTextTests
{
    /// <summary>
    /// 0xC3 opens a two-byte UTF-8 sequence, and the space or letter that follows it in the
    /// documents cannot complete one.
    /// </summary>
    private static readonly byte[] Invalid = [0xC3];
    /// <summary>
    /// Six plain ASCII characters, a JSON escape for a high surrogate without its partner. The
    /// bytes are valid UTF-8, and the text fails only when the escape is decoded.
    /// </summary>
    private static readonly byte[] Surrogate = "\\ud800"u8.ToArray();

    /// <summary>
    /// Ending for a bad value, whose full path can be given. When a key is bad, its name cannot be
    /// printed, so the path stops at the enclosing object and the Name ending is used.
    /// </summary>
    private const string Value = ": text that is not valid UTF-8 (or a lone surrogate escape)";
    private const string Name = ": a name in text that is not valid UTF-8 (or a lone surrogate escape)";

    public static TheoryData<string, byte[], string> Documents => new()
    {
        { "Prefabs/Bad.json", Doc("{\"template\": {\"name\": \"Main ", Invalid, " Camera\"}}"), "$.template.name" + Value },
        { "Prefabs/Bad.json", Doc("{\"template\": {\"components\": [{\"type\": \"Mo", Surrogate, "ver\"}]}}"), "$.template.components[0].type" + Value },
        { "Prefabs/Bad.json", Doc("{\"template\": {\"components\": [{\"type\": \"Mover\", \"fields\": {\"move", Invalid, "Speed\": 2}}]}}"), "$.template.components[0].fields" + Name },
        { "Prefabs/Bad.json", Doc("{\"template\": {\"", Surrogate, "\": 1}}"), "$.template" + Name },
        { "Data/Bad.json", Doc("{\"asset\": \"SkillInfo\", \"fields\": {\"displayName\": \"", Surrogate, "\"}}"), "$.fields.displayName" + Value },
    };

    [Theory]
    [MemberData(nameof(Documents))]
    public void A_document_with_text_that_cannot_be_read_is_refused_by_file_and_path(string file, byte[] content, string said)
    {
        using var folder = new TempFolder();
        // Write takes text and returns the full path; the raw bytes then replace the empty file,
        // since a string could not carry them.
        File.WriteAllBytes(folder.Write(file, ""), content);
        using var host = ContentWorld.Boot(folder.Path);

        // Documents are loaded by path without the extension, while the message names the file
        // with it.
        Assert.Null(host.World.Resources.LoadDocument(file[..^".json".Length]));

        LogEntry error = Assert.Single(host.LogEntries, e => e.Level == LogLevel.Error);
        Assert.Equal($"{file}: {said}", error.Message);
    }

    [Fact]
    public void A_scene_and_the_scene_list_with_bad_text_are_refused_by_name_and_the_game_goes_on()
    {
        using var folder = new TempFolder();
        File.WriteAllBytes(folder.Write("Scenes/Menu.json", ""), Doc("{\"scene\": \"Menu\", \"objects\": [{\"name\": \"Main ", Invalid, " Camera\"}]}"));
        File.WriteAllBytes(folder.Write("Scenes/Other.json", ""), Doc("{\"scene\": \"Oth", Surrogate, "er\", \"objects\": []}"));
        File.WriteAllBytes(folder.Write("scenes.json", ""), Doc("{\"first\": \"", Surrogate, "\", \"scenes\": [\"Menu\"]}"));
        using var host = ContentWorld.Boot(folder.Path);

        Assert.Null(SceneList.Load(host.World.Resources));
        Assert.False(host.LoadScene("Menu"));
        Assert.False(host.LoadScene("Other"));
        // Two frames after the refusals show that the host can go on stepping.
        host.StepFrames(2);

        Assert.Contains(host.LogEntries, e => e.Message == "scenes.json: $.first" + Value);
        Assert.Contains(host.LogEntries, e => e.Message == "Scenes/Menu.json: $.objects[0].name" + Value);
    }

    /// <summary>
    /// Joined as bytes, because encoding the whole as one string would always yield valid UTF-8.
    /// </summary>
    private static byte[] Doc(string before, byte[] bad, string after) => [.. Encoding.UTF8.GetBytes(before), .. bad, .. Encoding.UTF8.GetBytes(after)];
}
