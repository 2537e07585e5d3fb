namespace Quellmarch.Engine.Platform.Local;

/// <summary>The local stand-in's own switches, kept beside the account settings in the platform settings file.</summary>
public sealed record StandInSettings
{
    /// <summary>A compliance code every check ends in (1100 or 1200 to try those paths), or null.</summary>
    public int? ForceComplianceCode { get; init; }

    /// <summary>Makes every rewarded video fail to load with this code, or null.</summary>
    public int? AdLoadErrorCode { get; init; }

    /// <summary>The message of that load error; null sends none.</summary>
    public string? AdLoadErrorMessage { get; init; }

    /// <summary>The local time the stand-in's clock starts at ("2026-01-02T10:30:00"), or null for the real clock.</summary>
    public string? Now { get; init; }

    /// <summary>Seconds a rewarded video runs before its reward.</summary>
    public float VideoSeconds { get; init; } = 5f;

    /// <summary>The hour a minor's play time starts, local time.</summary>
    public int MinorFromHour { get; init; } = 20;

    /// <summary>The hour it ends.</summary>
    public int MinorUntilHour { get; init; } = 21;

    /// <summary>A minor's play time per day, in minutes.</summary>
    public int MinorDailyMinutes { get; init; } = 60;
}
