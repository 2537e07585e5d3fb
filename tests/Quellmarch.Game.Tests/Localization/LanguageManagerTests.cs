/*
 * Drives LanguageManager through its static Instance and checks its start, table lookups, change
 * event, stored preference and lifetime. Each test builds its own LanguageFixture before touching
 * Instance, because the fixture supplies the world, the language tables and any setting the
 * manager starts from. Results are read back from the manager, the captured log and, for the
 * preference, the settings file. Destruction takes a stepped frame, so the tests step the host
 * before judging it.
 */
using Localization;
using Quellmarch.Engine.Content;
using Quellmarch.Engine.Core;
using Quellmarch.Engine.Logging;

namespace Quellmarch.Game.Tests.Localization;

public sealed class LanguageManagerTests
{
    [Fact]
    public void A_first_start_shows_simplified_chinese_and_loads_its_table()
    {
        using var fixture = new LanguageFixture();
        LanguageManager manager = LanguageManager.Instance!;

        Assert.Equal(LanguageType.ChineseSimplified, manager.GetCurrentLanguage());
        Assert.Equal("简体中文", manager.GetLocalizedText("current_language"));
        Assert.True(fixture.Logged(LogLevel.Info, "Successfully loaded language file: Languages/zh_CN"));
        Assert.True(fixture.Logged(LogLevel.Info, "LanguageManager initialized successfully."));
    }

    [Fact]
    public void A_stored_value_of_seven_reads_the_chinese_table_and_choosing_english_stores_one()
    {
        // The value is written through beforeStart so that it is already stored when the manager
        // picks its starting language.
        using var fixture = new LanguageFixture(beforeStart: host => host.World.Settings.SetInt(LanguageManager.LANGUAGE_PREF_KEY, 7));
        LanguageManager manager = LanguageManager.Instance!;
        var raised = new List<LanguageType>();
        manager.OnLanguageChanged += raised.Add;

        // 7 names no declared language, yet it is kept as it is: the enumeration value stays 7
        // while lookups come from the Chinese table.
        Assert.Equal((LanguageType)7, manager.currentLanguage);
        Assert.Equal("简体中文", manager.GetLocalizedText("current_language"));

        // 7 differs from English, so this counts as a real change: one event is raised and 1
        // replaces 7 in the settings.
        manager.ChangeLanguage(LanguageType.English);

        Assert.Equal([LanguageType.English], raised);
        Assert.Equal("English", manager.GetLocalizedText("current_language"));
        Assert.Equal(1, Settings.GetInt(LanguageManager.LANGUAGE_PREF_KEY));
        // Reading the file shows that the choice reached the disk and not just the settings in
        // memory.
        Assert.Contains("\"SelectedLanguage\"", File.ReadAllText(fixture.SettingsFile), StringComparison.Ordinal);
    }

    [Fact]
    public void Changing_to_the_current_language_raises_nothing_and_leaves_the_settings_alone()
    {
        using var fixture = new LanguageFixture();
        LanguageManager manager = LanguageManager.Instance!;
        int raised = 0;
        manager.OnLanguageChanged += _ => raised++;

        // The requested language is already current, so the call must end before it raises the
        // event or stores anything; neither the key nor the settings file may appear.
        manager.ChangeLanguage(LanguageType.ChineseSimplified);

        Assert.Equal(0, raised);
        Assert.False(Settings.HasKey(LanguageManager.LANGUAGE_PREF_KEY));
        Assert.False(File.Exists(fixture.SettingsFile));
    }

    /// <summary>
    /// In the second row the doubled braces are format escapes, so "{{Hi}} {0}" with "Bob" becomes
    /// "{Hi} Bob". The third row asks for a key its table lacks, the fourth lets the later
    /// duplicate win, and the fifth needs the JSON escapes decoded before the placeholder is
    /// filled.
    /// </summary>
    [Theory]
    [InlineData("""{"hello": "Hi {0}"}""", "hello", "Hi Bob")]
    [InlineData("""{"hello": "{{Hi}} {0}"}""", "hello", "{Hi} Bob")]
    [InlineData("""{"hello": "Hi {0}"}""", "hi", "hi")]
    [InlineData("""{"hello": "A", "hello": "B {0}"}""", "hello", "B Bob")]
    [InlineData("""{"hello": "line\nnext \"{0}\" \u4F60"}""", "hello", "line\nnext \"Bob\" 你")]
    public void Lookups_fill_placeholders_and_a_missing_key_comes_back_as_itself(string table, string key, string expected)
    {
        using var fixture = new LanguageFixture(chinese: table);

        Assert.Equal(expected, LanguageManager.Instance!.GetLocalizedText(key, "Bob"));
        // The comparison covers both directions: the row that asks for "hi" must log the warning,
        // and the other rows must not.
        Assert.Equal(key == "hi", fixture.Logged(LogLevel.Warning, "Translation not found for key: hi"));
    }

    /// <summary>
    /// With one argument, "{2}" points past the end; the other rows hold an unclosed brace, a lone
    /// closing brace and a placeholder that is not a number. Each breaks .NET's composite
    /// formatting, and the lookup must survive that by returning the raw text.
    /// </summary>
    [Theory]
    [InlineData("{2}")]
    [InlineData("Hi {0")]
    [InlineData("Hi }")]
    [InlineData("Hi {x}")]
    public void A_format_that_does_not_fit_logs_an_error_and_comes_back_unformatted(string text)
    {
        // With two dollar signs, double braces mark the interpolation and single ones are literal,
        // so "{2}" produces the table {"bad": "{2}"}.
        using var fixture = new LanguageFixture(chinese: $$"""{"bad": "{{text}}"}""");

        Assert.Equal(text, LanguageManager.Instance!.GetLocalizedText("bad", "Bob"));

        string error = Assert.Single(fixture.Messages(LogLevel.Error));
        Assert.StartsWith("Error formatting text for key bad: ", error, StringComparison.Ordinal);
    }

    [Fact]
    public void Numbers_are_written_in_the_general_format()
    {
        using var fixture = new LanguageFixture(chinese: """{"hp": "{0}/{1}"}""");
        // The expected 0.3333333 has seven significant digits. Modern .NET would by default write
        // this float as 0.33333334, so plain formatting of the argument would fail here.
        Assert.Equal("87.5/0.3333333", LanguageManager.Instance!.GetLocalizedText("hp", 87.5f, 1f / 3f));
    }

    /// <summary>
    /// A table is accepted or refused as a whole: {"a": "x"} followed by {} holds a usable "a", yet
    /// the lookup still misses. The bare null is the exception among the rows, since it is valid
    /// JSON that merely yields no table, and so logs no parse error.
    /// </summary>
    [Theory]
    [InlineData("{not json", true)]
    [InlineData("""{"a": 1}""", true)]
    [InlineData("""["a"]""", true)]
    [InlineData("null", false)]
    [InlineData("""{"a": "\ud800"}""", true)]
    [InlineData("""{"\udc00": "a"}""", true)]
    [InlineData("""{"a": "x"} {}""", true)]
    [InlineData("""{"a": "x",}""", true)]
    [InlineData("""/* note */ {"a": "x"}""", true)]
    [InlineData("""{"a": {"b": "x"}}""", true)]
    [InlineData("{\"a\": \"x", true)]
    public void An_unreadable_table_leaves_every_lookup_missing(string table, bool parseError)
    {
        using var fixture = new LanguageFixture(chinese: table);

        Assert.Equal("a", LanguageManager.Instance!.GetLocalizedText("a"));

        Assert.True(fixture.Logged(LogLevel.Warning, "Translation not found for key: a"));
        IEnumerable<string> errors = fixture.Messages(LogLevel.Error);
        if (parseError)
        {
            Assert.All(errors, e => Assert.StartsWith("Error parsing language file: Languages/zh_CN\n", e, StringComparison.Ordinal));
            // Assert.All passes on an empty sequence, so this line is what proves that an error
            // was logged at all.
            Assert.NotEmpty(errors);
        }
        else
        {
            Assert.Empty(errors);
        }
    }

    [Fact]
    public void A_later_duplicate_key_wins_and_a_null_text_is_missing()
    {
        // The null sits between the two "a" entries: it must neither spoil the table nor count as
        // a parse error, and "b" then falls back to its key.
        using var fixture = new LanguageFixture(chinese: """{"a": "first", "b": null, "a": "\u6587 second"}""");
        LanguageManager manager = LanguageManager.Instance!;

        Assert.Equal("文 second", manager.GetLocalizedText("a"));
        Assert.Equal("b", manager.GetLocalizedText("b"));
        Assert.Empty(fixture.Messages(LogLevel.Error));
    }

    [Fact]
    public void A_missing_table_is_reported_and_the_change_is_still_announced()
    {
        using var fixture = new LanguageFixture(english: null);
        LanguageManager manager = LanguageManager.Instance!;
        var raised = new List<LanguageType>();
        manager.OnLanguageChanged += raised.Add;

        // Loading fails, but the event still goes out so that listeners redraw. The lookup below
        // returns its key, which shows that the Chinese texts are not kept as a fallback.
        manager.ChangeLanguage(LanguageType.English);

        Assert.True(fixture.Logged(LogLevel.Error, "Language file not found: Languages/en_US"));
        Assert.Equal([LanguageType.English], raised);
        Assert.Equal("current_language", manager.GetLocalizedText("current_language"));
    }

    [Fact]
    public void One_manager_serves_the_run_a_second_one_destroys_itself_and_none_is_made_after_quitting()
    {
        using var fixture = new LanguageFixture();
        LanguageManager first = LanguageManager.Instance!;
        Assert.Same(first, LanguageManager.Instance);
        Assert.True(first.SceneObject.SurvivesSceneLoads);

        SceneObject second = SceneObject.Create("Second");
        second.AddComponent<LanguageManager>();
        // The surplus manager takes its whole scene object with it, and the frame lets that
        // destruction take effect before the check.
        fixture.Host.StepFrames(1);
        Assert.False(EngineObject.IsAlive(second));
        Assert.Single(fixture.Messages(LogLevel.Warning), m => m.Contains("Second", StringComparison.Ordinal));
        Assert.Same(first, LanguageManager.Instance);

        // Called by hand to reach the quitting state while the host still runs; from then on
        // Instance returns null with a warning instead of building a manager.
        first.OnApplicationQuit();
        Assert.Null(LanguageManager.Instance);
        Assert.True(fixture.Logged(LogLevel.Warning, "Trying to access LanguageManager after application quit!"));
    }

    [Fact]
    public void A_destroyed_manager_lets_go_of_its_subscribers_and_a_new_one_takes_its_place()
    {
        using var fixture = new LanguageFixture();
        LanguageManager first = LanguageManager.Instance!;
        int raised = 0;
        first.OnLanguageChanged += _ => raised++;

        EngineObject.Destroy(first.SceneObject);
        fixture.Host.StepFrames(1);
        // The reference outlives the destroyed object and can still be called, so the zero count
        // shows that the subscriber list was cleared.
        first.ChangeLanguage(LanguageType.English);

        Assert.Equal(0, raised);
        // Reading Instance after the destruction builds the replacement, on a scene object named
        // "LanguageManager".
        LanguageManager second = LanguageManager.Instance!;
        Assert.NotSame(first, second);
        Assert.Equal("LanguageManager", second.SceneObject.Name);
    }
}
