/*
 * Fills a dictionary of settings from parsed JSON, one section per SettingKind. Read walks the
 * sections, ReadSection walks the keys of one, and TryName and TryValue turn unreadable text or
 * values into a false result instead of an exception. Each rejected item becomes a phrase in one
 * shared list, which SettingsStore uses to report the loss and save what remains. Keys from all
 * sections land in the same dictionary, so a key holds one value of one kind.
 */
using System.Globalization;
using System.Text.Json;

namespace Quellmarch.Engine.Content;

/// <summary>
/// Reads the sections of a settings document key by key: a value that cannot be read (wrong kind, text
/// that is not valid UTF-8, an unknown section) is dropped and named, the other keys are kept.
/// </summary>
internal static class SettingsReader
{
    /// <summary>Fills <paramref name="values"/> from the document and returns what was dropped, each with why.</summary>
    public static List<string> Read(JsonElement root, Dictionary<string, SettingValue> values)
    {
        // A root that is not an object leaves nothing to salvage, so this throws instead of adding
        // to the dropped list; SettingsStore catches it, clears its values and moves the file
        // aside.
        if (root.ValueKind != JsonValueKind.Object)
        {
            throw new InvalidDataException("expected an object of \"int\", \"float\" and \"string\" sections");
        }

        var dropped = new List<string>();
        foreach (JsonProperty section in root.EnumerateObject())
        {
            if (!TryName(section, out string sectionName))
            {
                dropped.Add("a section whose name is not valid text");
                continue;
            }

            // Names match by exact case, so "Int" counts as an unknown section.
            SettingKind? kind = sectionName switch
            {
                "int" => SettingKind.Int,
                "float" => SettingKind.Float,
                "string" => SettingKind.String,
                _ => null,
            };
            if (kind is null)
            {
                dropped.Add($"section \"{sectionName}\" (unknown section)");
            }
            else if (section.Value.ValueKind != JsonValueKind.Object)
            {
                dropped.Add($"section \"{sectionName}\" (not an object)");
            }
            else
            {
                ReadSection(kind.Value, section.Value, values, dropped);
            }
        }

        return dropped;
    }

    /// <summary>
    /// SettingsStore also names the sections it writes with this, so the names must stay in step
    /// with the switch in Read.
    /// </summary>
    public static string SectionName(SettingKind kind) => kind switch
    {
        SettingKind.Int => "int",
        SettingKind.Float => "float",
        _ => "string",
    };

    private static void ReadSection(SettingKind kind, JsonElement section, Dictionary<string, SettingValue> values, List<string> dropped)
    {
        foreach (JsonProperty p in section.EnumerateObject())
        {
            if (!TryName(p, out string key))
            {
                dropped.Add($"a key of \"{SectionName(kind)}\" whose name is not valid text");
            }
            else if (TryValue(kind, p.Value, out SettingValue value))
            {
                // The last readable value wins when a key appears twice, even across sections.
                values[key] = value;
            }
            else
            {
                // An earlier value under the same key goes too: with "a": 1 in "int" and then "a":
                // true in "float", "a" ends up absent rather than 1.
                values.Remove(key);
                dropped.Add($"\"{key}\" (not a valid {SectionName(kind)} value)");
            }
        }
    }

    private static bool TryName(JsonProperty p, out string name)
    {
        try
        {
            name = p.Name;
            return true;
        }
        catch (InvalidOperationException)
        {
            // Invalid UTF-8 or a lone surrogate escape cannot become a string.
            name = "";
            return false;
        }
    }

    private static bool TryValue(SettingKind kind, JsonElement v, out SettingValue value)
    {
        value = default;
        try
        {
            switch (kind)
            {
                // A number such as 1.5 or 2147483648 does not fit an int, fails this guard and
                // falls to the default case, so it is dropped rather than rounded.
                case SettingKind.Int when v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i):
                    value = new SettingValue(kind, i, 0f, null);
                    return true;
                case SettingKind.Float when v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out float n):
                    value = new SettingValue(kind, 0, n, null);
                    return true;
                // JSON numbers cannot express NaN or infinity, so the store writes those floats as
                // strings, and this case reads them back.
                case SettingKind.Float when v.ValueKind == JsonValueKind.String
                    && float.TryParse(v.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out float f):
                    value = new SettingValue(kind, 0, f, null);
                    return true;
                case SettingKind.String when v.ValueKind == JsonValueKind.String:
                    value = new SettingValue(kind, 0, 0f, v.GetString());
                    return true;
                default:
                    return false;
            }
        }
        catch (InvalidOperationException)
        {
            // GetString throws this for text that cannot be decoded, which costs only this key.
            return false;
        }
    }
}
