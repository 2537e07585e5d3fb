namespace Quellmarch.Engine.Platform;

/// <summary>The compliance service's result codes.</summary>
public static class ComplianceCode
{
    /// <summary>The player may play.</summary>
    public const int LoginSuccess = 500;

    /// <summary>The player left the compliance flow.</summary>
    public const int Exited = 1000;

    /// <summary>The player chose to switch account.</summary>
    public const int SwitchAccount = 1001;

    /// <summary>Outside the hours a minor may play.</summary>
    public const int PeriodRestrict = 1030;

    /// <summary>A minor's play time for the day is used up.</summary>
    public const int DurationLimit = 1050;

    /// <summary>The player is below the game's age limit.</summary>
    public const int AgeLimit = 1100;

    /// <summary>The client is not known to the platform, or the network failed.</summary>
    public const int InvalidClientOrNetworkError = 1200;

    /// <summary>The player stopped the real-name verification.</summary>
    public const int RealNameStop = 9002;
}
