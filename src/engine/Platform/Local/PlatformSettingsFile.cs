using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Quellmarch.Engine.Logging;

namespace Quellmarch.Engine.Platform.Local;

/// <summary>
/// The platform settings file of the config folder: the game's account settings at the publishing platform
/// (client identifier, client token, media id and key, channel, ad space) and the stand-in's switches. On a
/// first start the stand-in registers the game and writes a local identity, as a developer account would.
/// Only its owner may read it; nothing of it but whether a value is set ever reaches the log.
/// </summary>
public static class PlatformSettingsFile
{
    public const string FileName = "platform.json";

    private const string Letters = "abcdefghijklmnopqrstuvwxyz";
    private const string Digits = "0123456789";

    /// <summary>Reads the file in <paramref name="folder"/>, filling in and writing back what a first start lacks.</summary>
    public static (PlatformAccountSettings Account, StandInSettings StandIn) Load(string folder, EngineLog log)
    {
        string path = Path.Combine(folder, FileName);
        JsonObject root = Read(path, log) ?? [];
        bool registered = Fill(root);
        if (registered)
        {
            try
            {
                PrivateFile.Write(path, root.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
                log.Write(LogLevel.Info, "Local platform: registered the game and wrote its local identity to " + FileName);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                log.Write(LogLevel.Warning, "Local platform: the platform settings could not be written: " + e.Message);
            }
        }

        var account = new PlatformAccountSettings
        {
            ClientId = Text(root, "clientId"),
            ClientToken = Text(root, "clientToken"),
            MediaId = Number(root, "mediaId") ?? 0,
            MediaKey = Text(root, "mediaKey"),
            Channel = Text(root, "channel"),
            AdRefreshId = Number(root, "adRefreshId") ?? 0,
        };
        JsonObject standIn = root["standIn"] as JsonObject ?? [];
        var defaults = new StandInSettings();
        var settings = new StandInSettings
        {
            ForceComplianceCode = Number(standIn, "forceComplianceCode"),
            AdLoadErrorCode = Number(standIn, "adLoadErrorCode"),
            AdLoadErrorMessage = standIn["adLoadErrorMessage"] is JsonValue m && m.TryGetValue(out string? message) ? message : null,
            Now = standIn["now"] is JsonValue n && n.TryGetValue(out string? now) ? now : null,
            VideoSeconds = standIn["videoSeconds"] is JsonValue v && v.TryGetValue(out float seconds) ? seconds : defaults.VideoSeconds,
            MinorFromHour = Number(standIn, "minorFromHour") ?? defaults.MinorFromHour,
            MinorUntilHour = Number(standIn, "minorUntilHour") ?? defaults.MinorUntilHour,
            MinorDailyMinutes = Number(standIn, "minorDailyMinutes") ?? defaults.MinorDailyMinutes,
        };
        log.Write(LogLevel.Info, "Local platform: account settings: " + account);
        return (account, settings);
    }

    /// <summary>A random text of <paramref name="length"/> characters from <paramref name="alphabet"/>.</summary>
    internal static string Random(int length, string alphabet) => Random(new SecureRandom(), length, alphabet);

    private static string Random(SecureRandom random, int length, string alphabet) =>
        string.Create(length, (random, alphabet), static (span, state) =>
        {
            for (int i = 0; i < span.Length; i++)
            {
                span[i] = state.alphabet[state.random.Below(state.alphabet.Length)];
            }
        });

    private static JsonObject? Read(string path, EngineLog log)
    {
        if (!File.Exists(path))
        {
            return null;
        }

        try
        {
            return JsonNode.Parse(File.ReadAllText(path)) as JsonObject;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            // The reason only: the parser's message may quote the file's text.
            string? kept = e is JsonException ? PrivateFile.MoveAside(path) : null;
            log.Write(LogLevel.Warning, "Local platform: " + FileName + " cannot be read (" + e.GetType().Name + ")"
                + (kept is null ? "" : "; kept as " + kept) + "; the stand-in registers the game anew");
            return null;
        }
    }

    private static bool Fill(JsonObject root)
    {
        var random = new SecureRandom();
        bool changed = false;
        changed |= Missing(root, "clientId", () => JsonValue.Create(Random(random, 18, Letters + Digits)));
        changed |= Missing(root, "clientToken", () => JsonValue.Create(Random(random, 40, Letters + Letters.ToUpperInvariant() + Digits)));
        changed |= Missing(root, "mediaId", () => JsonValue.Create(random.Between(1_000_000, 10_000_000)));
        changed |= Missing(root, "mediaKey", () => JsonValue.Create(Random(random, 64, Letters + Letters.ToUpperInvariant() + Digits)));
        changed |= Missing(root, "channel", () => JsonValue.Create("local"));
        changed |= Missing(root, "adRefreshId", () => JsonValue.Create(random.Between(1_000_000, 10_000_000)));
        return changed;
    }

    // The values are made by the typed overloads of JsonValue.Create: the generic one would build the
    // serializer's reflection metadata first, about 20 ms of a first start.
    private static bool Missing(JsonObject root, string key, Func<JsonValue> make)
    {
        if (root[key] is JsonValue value && (value.TryGetValue(out string? text) ? !string.IsNullOrEmpty(text) && !text.StartsWith('<') : value.TryGetValue(out int number) && number != 0))
        {
            return false;
        }

        root[key] = make();
        return true;
    }

    private static string Text(JsonObject root, string key) =>
        root[key] is JsonValue value && value.TryGetValue(out string? text) ? text : string.Empty;

    private static int? Number(JsonObject root, string key)
    {
        if (root[key] is not JsonValue value)
        {
            return null;
        }

        if (value.TryGetValue(out int number))
        {
            return number;
        }

        return value.TryGetValue(out string? text) && int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out number) ? number : null;
    }
}
