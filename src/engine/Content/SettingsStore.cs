using System.Globalization;
using System.Text.Json;
using Quellmarch.Engine.Logging;

namespace Quellmarch.Engine.Content;

/// <summary>
/// Ints, floats and strings by key, kept in <c>settings.json</c> of a folder (or only in memory).
/// <see cref="Save"/> replaces the file atomically, so a crash leaves the old or the new values; a file
/// that cannot be read is moved aside with a timestamp and the defaults are used.
/// </summary>
public sealed class SettingsStore
{
    public const string FileName = "settings.json";

    private readonly Dictionary<string, SettingValue> values = new(StringComparer.Ordinal);
    private readonly EngineLog? log;

    private SettingsStore(string? directory, EngineLog? log)
    {
        this.log = log;
        FilePath = directory is null ? null : Path.Combine(Path.GetFullPath(directory), FileName);
    }

    /// <summary>The settings file; null for a store kept only in memory.</summary>
    public string? FilePath { get; }

    public static SettingsStore InMemory() => new(null, null);

    /// <summary>Opens the store of a folder, reading its file when there is one.</summary>
    public static SettingsStore Open(string directory, EngineLog? log = null)
    {
        var store = new SettingsStore(directory, log);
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

    /// <summary>Writes the file: a temporary file in the same folder, flushed to disk, renamed over the old one.</summary>
    public bool Save()
    {
        if (FilePath is null)
        {
            return true;
        }

        string temporary = FilePath + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
                {
                    Write(writer);
                }

                stream.Flush(flushToDisk: true);
            }

            File.Move(temporary, FilePath, overwrite: true);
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
            writer.WriteStartObject(SectionName(kind));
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
        if (FilePath is null || !File.Exists(FilePath))
        {
            return;
        }

        try
        {
            using JsonDocument doc = JsonFile.Parse(FilePath);
            Parse(doc.RootElement);
        }
        catch (Exception e) when (e is JsonException or InvalidDataException or IOException or UnauthorizedAccessException)
        {
            values.Clear();
            MoveAside(e.Message);
        }
    }

    private void Parse(JsonElement root)
    {
        if (root.ValueKind != JsonValueKind.Object)
        {
            throw new InvalidDataException("expected an object of \"int\", \"float\" and \"string\" sections");
        }

        foreach (JsonProperty section in root.EnumerateObject())
        {
            SettingKind kind = section.Name switch
            {
                "int" => SettingKind.Int,
                "float" => SettingKind.Float,
                "string" => SettingKind.String,
                _ => throw new InvalidDataException($"unknown section \"{section.Name}\""),
            };
            if (section.Value.ValueKind != JsonValueKind.Object)
            {
                throw new InvalidDataException($"section \"{section.Name}\" is not an object");
            }

            foreach (JsonProperty p in section.Value.EnumerateObject())
            {
                values[p.Name] = ParseValue(kind, p);
            }
        }
    }

    private static SettingValue ParseValue(SettingKind kind, JsonProperty p)
    {
        JsonElement v = p.Value;
        switch (kind)
        {
            case SettingKind.Int when v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i):
                return new SettingValue(kind, i, 0f, null);
            case SettingKind.Float when v.ValueKind == JsonValueKind.Number:
                return new SettingValue(kind, 0, v.GetSingle(), null);
            case SettingKind.Float when v.ValueKind == JsonValueKind.String
                && float.TryParse(v.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out float f):
                return new SettingValue(kind, 0, f, null);
            case SettingKind.String when v.ValueKind == JsonValueKind.String:
                return new SettingValue(kind, 0, 0f, v.GetString());
            default:
                throw new InvalidDataException($"\"{p.Name}\" is not a valid {SectionName(kind)} value");
        }
    }

    private static string SectionName(SettingKind kind) => kind switch
    {
        SettingKind.Int => "int",
        SettingKind.Float => "float",
        _ => "string",
    };

    private void MoveAside(string reason)
    {
        string aside = $"{FilePath}.corrupt-{DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss", CultureInfo.InvariantCulture)}";
        for (int n = 1; File.Exists(aside); n++)
        {
            aside = $"{FilePath}.corrupt-{DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss", CultureInfo.InvariantCulture)}-{n.ToString(CultureInfo.InvariantCulture)}";
        }

        try
        {
            File.Move(FilePath!, aside);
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
