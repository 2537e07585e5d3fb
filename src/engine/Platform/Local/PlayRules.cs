namespace Quellmarch.Engine.Platform.Local;

/// <summary>The stand-in's play-time rules for minors: a daily window of hours and a daily amount of play.</summary>
public sealed class PlayRules(StandInSettings settings)
{
    public int FromHour => settings.MinorFromHour;

    public int UntilHour => settings.MinorUntilHour;

    public int DailyMinutes => settings.MinorDailyMinutes;

    /// <summary>The code that refuses <paramref name="profile"/> at <paramref name="now"/> after <paramref name="playedSeconds"/> today, or null when the player may play.</summary>
    public int? Refusal(LocalProfile profile, DateTime now, double playedSeconds)
    {
        if (profile.Age != ProfileAge.Minor)
        {
            return null;
        }

        if (playedSeconds >= DailyMinutes * 60.0)
        {
            return ComplianceCode.DurationLimit;
        }

        return now.Hour < FromHour || now.Hour >= UntilHour ? ComplianceCode.PeriodRestrict : null;
    }

    /// <summary>Whole minutes a minor may still play today at <paramref name="now"/>.</summary>
    public int MinutesLeft(DateTime now, double playedSeconds)
    {
        double byLimit = (DailyMinutes * 60.0) - playedSeconds;
        double byWindow = (now.Date.AddHours(UntilHour) - now).TotalSeconds;
        return (int)Math.Max(0, Math.Floor(Math.Min(byLimit, byWindow) / 60.0));
    }
}
