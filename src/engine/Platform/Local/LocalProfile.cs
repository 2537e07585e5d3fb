namespace Quellmarch.Engine.Platform.Local;

/// <summary>A local player profile: an account of the stand-in.</summary>
public sealed class LocalProfile
{
    public required string OpenId { get; init; }

    public required string UnionId { get; init; }

    /// <summary>Numbers the profiles for their names ("Player 3").</summary>
    public required int Number { get; init; }

    public ProfileAge Age { get; set; }

    public PlatformAccount ToAccount() => new(OpenId, UnionId, "Player " + Number.ToString(System.Globalization.CultureInfo.InvariantCulture));
}
