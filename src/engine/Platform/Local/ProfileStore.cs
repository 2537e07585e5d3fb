/*
 * Holds profiles in creation order and play time as open id to day to seconds, both filled from
 * one JSON file by the constructor and written back whole by Save. Creating a profile or changing
 * the cached one saves at once, while AddPlayTime lets its caller choose, so unsaved time stays in
 * memory until a later Save. The cached account is stored as an open id and looked up among the
 * loaded profiles, so Read must fill that list first. Nothing here takes a lock, so calls must not
 * overlap.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Quellmarch.Engine.Logging;

namespace Quellmarch.Engine.Platform.Local;

/// <summary>
/// The stand-in's player profiles, the cached account and each profile's play time per day, kept in the
/// config folder and written atomically after every change.
/// </summary>
public sealed class ProfileStore
{
    public const string FileName = "platform-profiles.json";

    private const string Alphabet = "abcdefghijklmnopqrstuvwxyz0123456789";

    private readonly string path;
    private readonly EngineLog log;
    private readonly List<LocalProfile> profiles = [];
    private readonly Dictionary<string, Dictionary<string, double>> playTime = [];
    /// <summary>
    /// The day Key formatted last, paired with keyText; a null keyText marks the pair as empty, so
    /// the default date never counts as a match.
    /// </summary>
    private DateOnly keyDay;
    private string? keyText;

    public ProfileStore(string folder, EngineLog log)
    {
        path = Path.Combine(folder, FileName);
        this.log = log;
        Read();
    }

    public IReadOnlyList<LocalProfile> Profiles => profiles;

    /// <summary>The profile logged in last and not logged out, or null.</summary>
    public LocalProfile? Cached { get; private set; }

    public LocalProfile? Find(string unionId) => profiles.Find(p => p.UnionId == unionId);

    public LocalProfile Create()
    {
        // One above the highest number in use rather than the count: profiles numbered 1 and 4
        // give 5. Max would throw on an empty list, hence the separate first case.
        int number = profiles.Count == 0 ? 1 : profiles.Max(p => p.Number) + 1;
        var profile = new LocalProfile
        {
            OpenId = PlatformSettingsFile.Random(24, Alphabet),
            UnionId = PlatformSettingsFile.Random(24, Alphabet),
            Number = number,
        };
        profiles.Add(profile);
        Save();
        return profile;
    }

    public void SetCached(LocalProfile? profile)
    {
        Cached = profile;
        Save();
    }

    /// <summary>Seconds played by <paramref name="profile"/> on <paramref name="day"/> (local date).</summary>
    public double PlayedOn(LocalProfile profile, DateOnly day) =>
        playTime.TryGetValue(profile.OpenId, out var days) && days.TryGetValue(Key(day), out double seconds) ? seconds : 0;

    public void AddPlayTime(LocalProfile profile, DateOnly day, double seconds, bool save)
    {
        if (!playTime.TryGetValue(profile.OpenId, out var days))
        {
            playTime[profile.OpenId] = days = [];
        }

        // PlayedOn returns 0 for a day without an entry, so 0.5 seconds and then 0.25 leave 0.75.
        days[Key(day)] = PlayedOn(profile, day) + seconds;
        if (save)
        {
            Save();
        }
    }

    public void Save()
    {
        var list = new JsonArray();
        foreach (LocalProfile p in profiles)
        {
            list.Add(new JsonObject
            {
                ["openId"] = p.OpenId,
                ["unionId"] = p.UnionId,
                ["number"] = p.Number,
                ["age"] = p.Age.ToString(),
            });
        }

        var times = new JsonObject();
        foreach ((string openId, Dictionary<string, double> days) in playTime)
        {
            var perDay = new JsonObject();
            foreach ((string day, double seconds) in days)
            {
                // Only the written copy is rounded: 12.34 is stored as 12.3 while memory keeps the
                // full sum, so the short steps of single frames are not rounded away.
                perDay[day] = Math.Round(seconds, 1);
            }

            times[openId] = perDay;
        }

        var root = new JsonObject { ["cached"] = Cached?.OpenId, ["profiles"] = list, ["playTime"] = times };
        try
        {
            PrivateFile.Write(path, root.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A failed write leaves the state in memory as it is, and the next Save tries the
            // whole of it again.
            log.Write(LogLevel.Error, "Local platform: the profiles could not be saved to " + path + ": " + e.Message);
        }
    }

    // A minor's play time is counted every frame: the day's key is made once a day, not once a frame.
    private string Key(DateOnly day)
    {
        if (day != keyDay || keyText is null)
        {
            keyDay = day;
            keyText = day.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
        }

        return keyText;
    }

    private void Read()
    {
        if (!File.Exists(path))
        {
            return;
        }

        try
        {
            if (JsonNode.Parse(File.ReadAllText(path)) is not JsonObject root)
            {
                return;
            }

            foreach (JsonNode? node in root["profiles"] as JsonArray ?? [])
            {
                // An entry without either id is skipped, but an id that is not a JSON string makes
                // GetValue throw, which ends the whole load in the handler below.
                if (node is JsonObject p && p["openId"]?.GetValue<string>() is { } openId && p["unionId"]?.GetValue<string>() is { } unionId)
                {
                    // A missing number becomes the entry's place in the list, so after two loaded
                    // profiles it is 3; a missing or unknown age name reads as Unverified.
                    profiles.Add(new LocalProfile
                    {
                        OpenId = openId,
                        UnionId = unionId,
                        Number = p["number"]?.GetValue<int>() ?? profiles.Count + 1,
                        Age = Enum.TryParse(p["age"]?.GetValue<string>(), out ProfileAge age) ? age : ProfileAge.Unverified,
                    });
                }
            }

            foreach ((string openId, JsonNode? days) in root["playTime"] as JsonObject ?? [])
            {
                var perDay = new Dictionary<string, double>();
                foreach ((string day, JsonNode? seconds) in days as JsonObject ?? [])
                {
                    perDay[day] = seconds?.GetValue<double>() ?? 0;
                }

                playTime[openId] = perDay;
            }

            string? cached = root["cached"]?.GetValue<string>();
            // An id that matches no loaded profile, or none at all, leaves nobody cached.
            Cached = profiles.Find(p => p.OpenId == cached);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or InvalidOperationException or FormatException)
        {
            // A file that could not be opened stays where it is; one with unusable content is
            // moved aside, so the next Save does not overwrite it.
            string? kept = e is IOException or UnauthorizedAccessException ? null : PrivateFile.MoveAside(path);
            log.Write(LogLevel.Warning, "Local platform: the profiles in " + FileName + " cannot be read (" + e.GetType().Name + ")"
                + (kept is null ? "" : "; kept as " + kept) + "; starting without profiles");
            // The failure may come halfway through, so whatever was already loaded is dropped and
            // the store starts empty.
            profiles.Clear();
            playTime.Clear();
            Cached = null;
        }
    }
}
