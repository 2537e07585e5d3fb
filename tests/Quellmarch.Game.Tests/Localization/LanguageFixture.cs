/*
 * Sets up a temporary folder with language tables and a settings location, and opens a headless
 * host on it for the localization tests. A test passes in the table texts, works through Host, and
 * checks the log or the settings file before disposing the fixture.
 */
using Quellmarch.Engine.Core;
using Quellmarch.Engine.Hosting;
using Quellmarch.Engine.Logging;

namespace Quellmarch.Game.Tests.Localization;

/// <summary>A world whose resource store holds only the language tables a test writes, and whose settings go to a folder of its own.</summary>
internal sealed class LanguageFixture : IDisposable
{
    public const string Chinese = """{"hello": "你好 {0}", "current_language": "简体中文"}""";
    public const string English = """{"hello": "Hi {0}", "current_language": "English"}""";

    private readonly string root = Path.Combine(Path.GetTempPath(), "quellmarch-lang-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Passing null leaves that table's file out, which is how a test gets a missing language. The
    /// folder is created first because WriteTable does not create it, and beforeStart runs last,
    /// with the tables on disk and Host already set.
    /// </summary>
    public LanguageFixture(string? chinese = Chinese, string? english = English, Action<HeadlessHost>? beforeStart = null)
    {
        Directory.CreateDirectory(Path.Combine(root, "resources", "Languages"));
        WriteTable("zh_CN", chinese);
        WriteTable("en_US", english);
        Host = new HeadlessHost(new WorldOptions
        {
            Seed = 0,
            ResourcesRoot = Path.Combine(root, "resources"),
            ConfigDirectory = Path.Combine(root, "config"),
        });
        beforeStart?.Invoke(Host);
    }

    public HeadlessHost Host { get; }

    public string SettingsFile => Path.Combine(root, "config", "settings.json");

    public bool Logged(LogLevel level, string message) => Host.LogContains(level, message);

    public IEnumerable<string> Messages(LogLevel level) =>
        Host.LogEntries.Where(e => e.Level == level).Select(e => e.Message);

    public void Dispose()
    {
        Host.Dispose();
        Directory.Delete(root, recursive: true);
    }

    private void WriteTable(string name, string? content)
    {
        if (content is not null)
        {
            File.WriteAllText(Path.Combine(root, "resources", "Languages", name + ".json"), content);
        }
    }
}
