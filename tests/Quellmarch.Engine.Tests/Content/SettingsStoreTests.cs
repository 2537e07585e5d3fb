/*
 * Covers the normal life of a settings store: typed values, saving and reopening, recovery from a
 * corrupt file, and the static facade over the current world. Persistence is always checked
 * through a second store on the same folder, because the first would answer from its own memory.
 * Stores come from Open for a folder or from InMemory for none, and a world picks between them by
 * whether it was given a config folder.
 */
using Quellmarch.Engine.Content;
using Quellmarch.Engine.Logging;

namespace Quellmarch.Engine.Tests.Content;

public sealed class SettingsStoreTests
{
    /// <summary>
    /// Floats that are easily lost in text: 1/3 has no finite decimal form, Epsilon is the smallest
    /// positive value, -0f differs from zero only in its sign, and JSON has no number literal for
    /// infinity or NaN.
    /// </summary>
    private static readonly float[] Awkward = [0.1f, 1f / 3f, float.Epsilon, float.MaxValue, -0f, 123456.79f, float.PositiveInfinity, float.NaN];

    [Fact]
    public void Values_saved_are_read_back_exactly_by_a_fresh_store()
    {
        using var folder = new TempFolder();
        // Neither of these two folders exists yet, so saving has to create them.
        string dir = Path.Combine(folder.Path, "config", "quellmarch");
        SettingsStore store = SettingsStore.Open(dir);
        store.SetInt("level", 7);
        store.SetInt("negative", int.MinValue);
        store.SetString("name", "英雄 \"quoted\"");
        for (int i = 0; i < Awkward.Length; i++)
        {
            store.SetFloat($"f{i}", Awkward[i]);
        }

        store.SetInt("gone", 1);
        store.DeleteKey("gone");
        Assert.True(store.Save());

        SettingsStore fresh = SettingsStore.Open(dir);
        Assert.Equal(7, fresh.GetInt("level"));
        Assert.Equal(int.MinValue, fresh.GetInt("negative"));
        Assert.Equal("英雄 \"quoted\"", fresh.GetString("name"));
        for (int i = 0; i < Awkward.Length; i++)
        {
            // Compared by bits because -0f and 0f are equal as numbers, which would hide a lost
            // sign.
            Assert.Equal(BitConverter.SingleToInt32Bits(Awkward[i]), BitConverter.SingleToInt32Bits(fresh.GetFloat($"f{i}")));
        }

        Assert.False(fresh.HasKey("gone"));
        Assert.Equal(-1, fresh.GetInt("gone", -1));
        // A finished save must leave no temporary file beside the real one.
        Assert.False(File.Exists(Path.Combine(dir, "settings.json.tmp")));
    }

    [Fact]
    public void A_value_of_another_kind_gives_the_default_except_an_int_read_as_float()
    {
        SettingsStore store = SettingsStore.InMemory();
        store.SetString("s", "text");
        store.SetInt("i", 3);
        store.SetFloat("f", 2.5f);

        Assert.Equal(9, store.GetInt("s", 9));
        // A stored 2.5 is not cut down to 2; only the other direction converts, so the int 3 reads
        // as 3f below.
        Assert.Equal(9, store.GetInt("f", 9));
        Assert.Equal(3f, store.GetFloat("i", 9f));
        Assert.Equal("dflt", store.GetString("i", "dflt"));
        // Saving succeeds although there is no file, whereas a store whose folder is unusable
        // reports false.
        Assert.True(store.Save());
        Assert.Null(store.FilePath);

        store.DeleteAll();
        Assert.False(store.HasKey("i"));
    }

    /// <summary>
    /// A document cut off midway, valid JSON whose root is not an object, and text that is not JSON
    /// at all.
    /// </summary>
    [Theory]
    [InlineData("{\"int\": {\"level\": ")]
    [InlineData("[1, 2]")]
    [InlineData("\u0000\u0001garbage")]
    public void A_corrupt_file_is_moved_aside_and_the_defaults_are_used(string content)
    {
        using var folder = new TempFolder();
        string file = folder.Write("settings.json", content);
        var log = new EngineLog();

        SettingsStore store = SettingsStore.Open(folder.Path, log);

        Assert.Equal(5, store.GetInt("level", 5));
        Assert.False(File.Exists(file));
        string aside = Assert.Single(Directory.GetFiles(folder.Path, "settings.json.corrupt-*"));
        // The suffix is eight digits, a T and six digits; the closing $ allows nothing after them.
        Assert.Matches(@"settings\.json\.corrupt-\d{8}T\d{6}$", aside);
        Assert.Equal(content, File.ReadAllText(aside));
        LogEntry warning = Assert.Single(log.Entries);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains(file, warning.Message, StringComparison.Ordinal);
        Assert.Contains(aside, warning.Message, StringComparison.Ordinal);

        store.SetInt("level", 6);
        // Moving the bad file away leaves its path free, so the same store can save there again.
        Assert.True(store.Save());
        Assert.Equal(6, SettingsStore.Open(folder.Path, log).GetInt("level"));
    }

    [Fact]
    public void A_headless_world_keeps_settings_in_memory_unless_given_a_folder()
    {
        using (var host = ContentWorld.Boot())
        {
            host.World.MakeCurrent();
            Assert.Null(host.World.Settings.FilePath);
            Settings.SetInt("volume", 3);
            Settings.Save();
            Assert.Equal(3, Settings.GetInt("volume"));
        }

        using var folder = new TempFolder();
        // The block disposes this host before the next one opens the same folder, so the value has
        // to travel through the file.
        using (var host = ContentWorld.Boot(configDirectory: folder.Path))
        {
            host.World.MakeCurrent();
            Settings.SetFloat("volume", 0.3f);
            Settings.Save();
        }

        using var again = ContentWorld.Boot(configDirectory: folder.Path);
        again.World.MakeCurrent();
        Assert.Equal(0.3f, Settings.GetFloat("volume"));
        Assert.True(Settings.HasKey("volume"));
        Assert.Equal(Path.Combine(folder.Path, "settings.json"), again.World.Settings.FilePath);
    }

    [Fact]
    public void The_user_folder_follows_the_override_then_xdg_then_home()
    {
        Assert.Equal("/given", UserConfigFolder.Resolve("/given"));
        // Environment variables belong to the whole process, so the old value is kept and put back
        // in the finally block even if a check fails. If it was unset, passing null removes the
        // variable again.
        string? before = Environment.GetEnvironmentVariable(UserConfigFolder.EnvironmentVariable);
        try
        {
            Environment.SetEnvironmentVariable(UserConfigFolder.EnvironmentVariable, "/from-env");
            Assert.Equal("/from-env", UserConfigFolder.Resolve(null));
            Assert.Equal("/given", UserConfigFolder.Resolve("/given"));
        }
        finally
        {
            Environment.SetEnvironmentVariable(UserConfigFolder.EnvironmentVariable, before);
        }
    }
}
