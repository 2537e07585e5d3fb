using System.Globalization;
using System.Text.Json;
using Quellmarch.Engine.Logging;

namespace Quellmarch.Engine.Content;

/// <summary>
/// Ints, floats and strings by key, kept in <c>settings.json</c> of a folder (or only in memory).
/// <see cref="Save"/> replaces the file atomically, so a crash leaves the old or the new values; a file
/// that cannot be read is moved aside with a timestamp and the defaults are used, while single values that
/// cannot be read are dropped and named and every other key is kept. A folder that cannot be used, or
/// something other than a file in the file's place, is said once and the settings live in memory.
/// </summary>
public sealed class SettingsStore
{
    public const string FileName = "settings.json";

    // Settings are a few dozen short lines; anything far larger is not ours.
    private const long MaxFileBytes = 1 << 20;

    private readonly Dictionary<string, SettingValue> values = new(StringComparer.Ordinal);
    private readonly EngineLog? log;
    private string? writePath;
    private bool memoryOnly;

    private SettingsStore(string? directory, EngineLog? log)
    {
        this.log = log;
        FilePath = directory is null ? null : Path.Combine(Path.GetFullPath(directory), FileName);
        writePath = FilePath;
    }

    /// <summary>The settings file; null for a store kept only in memory.</summary>
    public string? FilePath { get; }

    public static SettingsStore InMemory() => new(null, null);

    /// <summary>Opens the store of a folder, reading its file when there is one.</summary>
    public static SettingsStore Open(string directory, EngineLog? log = null)
    {
        SettingsStore store;
        try
        {
            store = new SettingsStore(directory, log);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            store = new SettingsStore(null, log) { memoryOnly = true };
            store.Report(LogLevel.Warning, $"Config folder \"{directory}\" cannot be used ({e.Message}); settings are kept in memory for this run");
        }

        store.ReadFile();
        return store;
    }

    public int GetInt(string key, int defaultValue = 0) =>
        values.TryGetValue(key, out SettingValue v) && v.Kind == SettingKind.Int ? v.Int : defaultValue;

    /// <summary>A float, or an int stored under the key, else the default.</summary>
    public float GetFloat(string key, float defaultValue = 0f) =>
        values.TryGetValue(key, out SettingValue v) ? v.Kind switch
        {
            SettingKind.Float => v.Float,
            SettingKind.Int => v.Int,
            _ => defaultValue,
        } : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        values.TryGetValue(key, out SettingValue v) && v.Kind == SettingKind.String ? v.Text! : defaultValue;

    public void SetInt(string key, int value) => values[key] = new SettingValue(SettingKind.Int, value, 0f, null);

    public void SetFloat(string key, float value) => values[key] = new SettingValue(SettingKind.Float, 0, value, null);

    public void SetString(string key, string value) => values[key] = new SettingValue(SettingKind.String, 0, 0f, value);

    public bool HasKey(string key) => values.ContainsKey(key);

    public void DeleteKey(string key) => values.Remove(key);

    public void DeleteAll() => values.Clear();

    /// <summary>
    /// Writes the file: a temporary file in the same folder, flushed to disk, renamed over the old one
    /// (through a link to the file it names). False when the settings can only be kept in memory.
    /// </summary>
    public bool Save()
    {
        if (memoryOnly)
        {
            return false;
        }

        if (FilePath is null)
        {
            return true;
        }

        string temporary = writePath + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(writePath)!);
            using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
                {
                    Write(writer);
                }

                stream.Flush(flushToDisk: true);
            }

            File.Move(temporary, writePath!, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Report(LogLevel.Error, $"Settings could not be saved to {FilePath}: {e.Message}");
            return false;
        }
    }

    private void Write(Utf8JsonWriter writer)
    {
        var keys = new List<string>(values.Keys);
        keys.Sort(StringComparer.Ordinal);
        writer.WriteStartObject();
        foreach (SettingKind kind in Enum.GetValues<SettingKind>())
        {
            writer.WriteStartObject(SettingsReader.SectionName(kind));
            foreach (string key in keys)
            {
                SettingValue v = values[key];
                if (v.Kind != kind)
                {
                    continue;
                }

                switch (kind)
                {
                    case SettingKind.Int:
                        writer.WriteNumber(key, v.Int);
                        break;
                    case SettingKind.Float when float.IsFinite(v.Float):
                        writer.WriteNumber(key, v.Float);
                        break;
                    case SettingKind.Float:
                        writer.WriteString(key, v.Float.ToString(CultureInfo.InvariantCulture));
                        break;
                    default:
                        writer.WriteString(key, v.Text);
                        break;
                }
            }

            writer.WriteEndObject();
        }

        writer.WriteEndObject();
    }

    private void ReadFile()
    {
        if (FilePath is null)
        {
            return;
        }

        if (FolderProblem(Path.GetDirectoryName(FilePath)!) is { } problem)
        {
            memoryOnly = true;
            Report(LogLevel.Warning, $"Config folder {Path.GetDirectoryName(FilePath)} cannot be used ({problem}); settings are kept in memory for this run");
        }

        string? readable = ReadablePath();
        if (readable is null)
        {
            return;
        }

        List<string> dropped;
        try
        {
            using JsonDocument doc = JsonFile.ParseLeavingText(readable);
            dropped = SettingsReader.Read(doc.RootElement, values);
        }
        catch (Exception e) when (e is JsonException or InvalidDataException or InvalidOperationException or IOException or UnauthorizedAccessException)
        {
            values.Clear();
            MoveAside(e.Message);
            return;
        }

        if (dropped.Count > 0)
        {
            KeepWhatWasRead(dropped);
        }
    }

    /// <summary>
    /// The file to read, after following a link; null (saying why) when there is nothing that may be read:
    /// no file, a folder, a dangling link, or something that is empty or not a regular file, such as a pipe,
    /// which would block the start.
    /// </summary>
    private string? ReadablePath()
    {
        var info = new FileInfo(FilePath!);
        if (info.LinkTarget is { } link)
        {
            FileSystemInfo? target = info.ResolveLinkTarget(returnFinalTarget: true);
            if (target is null || !(target.Exists || Directory.Exists(target.FullName)))
            {
                memoryOnly = true;
                Report(LogLevel.Warning, $"Settings file {FilePath} is a symbolic link to {link}, which does not exist; using the defaults and keeping settings in memory");
                return null;
            }

            writePath = target.FullName;
            info = new FileInfo(target.FullName);
        }

        if (Directory.Exists(info.FullName))
        {
            memoryOnly = true;
            Report(LogLevel.Warning, $"Settings file {FilePath} is a folder, not a file; using the defaults and keeping settings in memory");
            return null;
        }

        if (!info.Exists)
        {
            return null;
        }

        if (info.Length == 0 || info.Length > MaxFileBytes)
        {
            string what = info.Length == 0 ? "is empty or not a regular file (a pipe or a device)" : "is too large to be settings";
            Report(LogLevel.Warning, $"Settings file {FilePath} {what}; not reading it, using the defaults");
            return null;
        }

        return info.FullName;
    }

    /// <summary>Keeps the keys that were read, saves them, and keeps the original file beside them for whoever wants to look.</summary>
    private void KeepWhatWasRead(List<string> dropped)
    {
        string aside = AsideName();
        string kept = values.Count.ToString(CultureInfo.InvariantCulture);
        try
        {
            File.Copy(writePath!, aside);
            Report(LogLevel.Warning, $"Settings file {FilePath}: dropped {string.Join(", ", dropped)}; kept the other {kept} settings; the original is saved as {aside}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Report(LogLevel.Warning, $"Settings file {FilePath}: dropped {string.Join(", ", dropped)}; kept the other {kept} settings");
        }

        Save();
    }

    private static string? FolderProblem(string directory)
    {
        if (File.Exists(directory))
        {
            return "a file is in its place";
        }

        try
        {
            Directory.CreateDirectory(directory);
            using (new FileStream(Path.Combine(directory, FileName + ".tmp"), FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose))
            {
            }

            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return e.Message;
        }
    }

    private string AsideName()
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss", CultureInfo.InvariantCulture);
        string aside = $"{FilePath}.corrupt-{stamp}";
        for (int n = 1; File.Exists(aside); n++)
        {
            aside = $"{FilePath}.corrupt-{stamp}-{n.ToString(CultureInfo.InvariantCulture)}";
        }

        return aside;
    }

    private void MoveAside(string reason)
    {
        string aside = AsideName();
        try
        {
            File.Move(writePath!, aside);
            Report(LogLevel.Warning, $"Settings file {FilePath} could not be read ({reason}); moved it to {aside} and using the defaults");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Report(LogLevel.Warning, $"Settings file {FilePath} could not be read ({reason}) nor moved to {aside} ({e.Message}); using the defaults");
        }
    }

    private void Report(LogLevel level, string message)
    {
        if (log is not null)
        {
            log.Write(level, message);
        }
        else
        {
            Log.Write(level, message);
        }
    }
}
