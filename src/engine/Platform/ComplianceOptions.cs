namespace Quellmarch.Engine.Platform;

/// <summary>The compliance module's options.</summary>
public sealed record ComplianceOptions
{
    /// <summary>Offer a "switch account" choice in the compliance dialogs.</summary>
    public bool ShowSwitchAccount { get; init; }

    /// <summary>Report the player's age range to the game.</summary>
    public bool UseAgeRange { get; init; }
}
