/*
 * Opens a settings store on damaged files, special files and unusable folders, and checks that the
 * game still gets a working store. Readable values survive a bad neighbour, a file that cannot be
 * parsed is moved aside whole, and a place that cannot be written leaves the values in memory.
 * Each test passes its own log, since the promise is one warning naming the path, not one per
 * failed access.
 */
using System.Diagnostics;
using System.Text;
using Quellmarch.Engine.Content;
using Quellmarch.Engine.Logging;

namespace Quellmarch.Engine.Tests.Content;

/// <summary>Settings files a player's disk may really hold: bad values among good ones, special files, unusable folders.</summary>
public sealed class SettingsDamageTests
{
    public static TheoryData<string, byte[], string> BadValues => new()
    {
        { "a value of the wrong kind", Bytes("{\"int\": {\"BGMEnabled\": 0, \"level\": \"seven\"}, \"float\": {\"BGMVolume\": 0.25}}"), "\"level\"" },
        { "a lone surrogate escape", Bytes("{\"int\": {\"BGMEnabled\": 0}, \"float\": {\"BGMVolume\": 0.25}, \"string\": {\"name\": \"\\ud800\"}}"), "\"name\"" },
        { "invalid UTF-8 in a value", [.. Bytes("{\"int\": {\"BGMEnabled\": 0}, \"float\": {\"BGMVolume\": 0.25}, \"string\": {\"name\": \"Main "), 0xC3, .. Bytes(" Camera\"}}")], "\"name\"" },
        { "invalid UTF-8 in a key", [.. Bytes("{\"int\": {\"BGMEnabled\": 0, \"le"), 0xC3, .. Bytes("vel\": 3}, \"float\": {\"BGMVolume\": 0.25}}")], "not valid text" },
        { "an unknown section", Bytes("{\"ints\": {\"level\": 3}, \"int\": {\"BGMEnabled\": 0}, \"float\": {\"BGMVolume\": 0.25}}"), "section \"ints\"" },
        { "a section that is not an object", Bytes("{\"string\": [1], \"int\": {\"BGMEnabled\": 0}, \"float\": {\"BGMVolume\": 0.25}}"), "section \"string\"" },
    };

    [Theory]
    [MemberData(nameof(BadValues))]
    public void Values_that_cannot_be_read_are_named_and_dropped_and_every_other_key_is_kept(string what, byte[] content, string named)
    {
        // The label only tells the cases apart in the test results.
        _ = what;
        using var folder = new TempFolder();
        string file = Path.Combine(folder.Path, SettingsStore.FileName);
        File.WriteAllBytes(file, content);
        var log = new EngineLog();

        SettingsStore store = SettingsStore.Open(folder.Path, log);

        // The defaults passed here differ from the stored values, so a lost key would show up as
        // 1.
        Assert.Equal(0, store.GetInt("BGMEnabled", 1));
        Assert.Equal(0.25f, store.GetFloat("BGMVolume", 1f));
        LogEntry warning = Assert.Single(log.Entries);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains(file, warning.Message, StringComparison.Ordinal);
        Assert.Contains(named, warning.Message, StringComparison.Ordinal);
        string aside = Assert.Single(Directory.GetFiles(folder.Path, "settings.json.corrupt-*"));
        // The copy set aside holds the player's bytes unchanged, including the part that could not
        // be read.
        Assert.Equal(content, File.ReadAllBytes(aside));

        // The kept values were written back: the next start reads them without a word.
        var again = new EngineLog();
        SettingsStore next = SettingsStore.Open(folder.Path, again);
        Assert.Empty(again.Entries);
        Assert.Equal(0.25f, next.GetFloat("BGMVolume", 1f));
    }

    [Fact]
    public void Invalid_utf8_outside_a_string_moves_the_file_aside_instead_of_crashing()
    {
        using var folder = new TempFolder();
        string file = Path.Combine(folder.Path, SettingsStore.FileName);
        // The stray byte comes after the inner object has closed, so it belongs to no key or value
        // that could be dropped on its own.
        File.WriteAllBytes(file, [.. Bytes("{\"int\": {\"a\": 1}"), 0xC3, .. Bytes("}")]);
        var log = new EngineLog();

        SettingsStore store = SettingsStore.Open(folder.Path, log);

        // Even the well-formed "a" is lost here, unlike in the test above, because the document as
        // a whole does not parse.
        Assert.False(store.HasKey("a"));
        Assert.False(File.Exists(file));
        Assert.Single(Directory.GetFiles(folder.Path, "settings.json.corrupt-*"));
        Assert.Contains(file, Assert.Single(log.Entries).Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("pipe", "is empty or not a regular file")]
    [InlineData("folder", "is a folder")]
    [InlineData("dangling link", "which does not exist")]
    [InlineData("link to a folder", "is a folder")]
    public async Task Something_other_than_a_file_in_its_place_is_said_once_and_never_blocks_the_start(string kind, string said)
    {
        using var folder = new TempFolder();
        string file = Path.Combine(folder.Path, SettingsStore.FileName);
        switch (kind)
        {
            case "pipe":
                MakePipe(file);
                break;
            case "folder":
                Directory.CreateDirectory(file);
                break;
            case "link to a folder":
                File.CreateSymbolicLink(file, Directory.CreateDirectory(Path.Combine(folder.Path, "elsewhere")).FullName);
                break;
            // Handles the dangling link: gone.json is never created, so the link points at
            // nothing.
            default:
                File.CreateSymbolicLink(file, Path.Combine(folder.Path, "gone.json"));
                break;
        }

        var log = new EngineLog();
        // Opening a pipe for reading normally waits for a writer. Running Open on another thread
        // with a five-second limit turns such a hang into a failed test instead of a stuck run.
        SettingsStore store = await Task.Run(() => SettingsStore.Open(folder.Path, log)).WaitAsync(TimeSpan.FromSeconds(5));

        store.SetInt("BGMEnabled", 0);
        // The result is not checked; what matters is that the value stays readable and that saving
        // adds no second warning.
        store.Save();
        Assert.Equal(0, store.GetInt("BGMEnabled", 1));
        LogEntry warning = Assert.Single(log.Entries);
        Assert.Contains(file, warning.Message, StringComparison.Ordinal);
        Assert.Contains(said, warning.Message, StringComparison.Ordinal);
        // Writing through the link would have created its target.
        Assert.False(File.Exists(Path.Combine(folder.Path, "gone.json")), "a save followed a dangling link");
    }

    [Fact]
    public void A_link_to_a_settings_file_is_read_and_saved_through()
    {
        using var folder = new TempFolder();
        string target = folder.Write("dotfiles/settings.json", "{\"int\": {\"BGMEnabled\": 0}}");
        // The link and its target lie in different folders, so a save that replaced the link with
        // a new file would leave the target unchanged.
        string link = Path.Combine(folder.Path, "config", SettingsStore.FileName);
        Directory.CreateDirectory(Path.GetDirectoryName(link)!);
        File.CreateSymbolicLink(link, target);
        var log = new EngineLog();

        SettingsStore store = SettingsStore.Open(Path.GetDirectoryName(link)!, log);
        Assert.Equal(0, store.GetInt("BGMEnabled", 1));
        store.SetInt("SFXEnabled", 0);
        Assert.True(store.Save());

        Assert.Empty(log.Entries);
        // LinkTarget is null for an ordinary file, so this shows that the link itself survived the
        // save.
        Assert.NotNull(new FileInfo(link).LinkTarget);
        Assert.Contains("SFXEnabled", File.ReadAllText(target), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("file in place")]
    [InlineData("/proc")]
    [InlineData("a name with a \0 in it")]
    public void An_unusable_config_folder_is_said_once_and_settings_live_in_memory(string kind)
    {
        using var folder = new TempFolder();
        // Three ways to fail: /proc does not let ordinary folders be created in it, a file already
        // occupies the folder's path, or the path contains a null character, which .NET rejects.
        // The GUID keeps the /proc name from matching an existing entry.
        string directory = kind switch
        {
            "/proc" => Path.Combine("/proc", "quellmarch-" + Guid.NewGuid().ToString("N")),
            "file in place" => folder.Write("quellmarch", "a file"),
            _ => Path.Combine(folder.Path, kind),
        };
        var log = new EngineLog();

        SettingsStore store = SettingsStore.Open(directory, log);
        store.SetFloat("BGMVolume", 0.5f);
        Assert.False(store.Save());
        store.SetFloat("BGMVolume", 0.4f);
        // A second failing save, after another change, shows that the warning is not repeated.
        store.Save();

        Assert.Equal(0.4f, store.GetFloat("BGMVolume"));
        LogEntry warning = Assert.Single(log.Entries);
        Assert.Contains(directory, warning.Message, StringComparison.Ordinal);
        Assert.Contains("kept in memory", warning.Message, StringComparison.Ordinal);
    }

    private static byte[] Bytes(string text) => Encoding.UTF8.GetBytes(text);

    private static void MakePipe(string path)
    {
        using Process mkfifo = Process.Start("mkfifo", path);
        mkfifo.WaitForExit();
        // A failed mkfifo stops the test here, before a missing pipe could be mistaken for a store
        // fault.
        Assert.Equal(0, mkfifo.ExitCode);
    }
}
