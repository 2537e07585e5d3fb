namespace Quellmarch.Engine.Platform;

/// <summary>What the game hands the platform core. Its text never shows the client token.</summary>
public sealed record PlatformOptions
{
    public string ClientId { get; init; } = string.Empty;

    public string ClientToken { get; init; } = string.Empty;

    public bool EnableLog { get; init; }

    public PlatformRegion Region { get; init; } = PlatformRegion.MainlandChina;

    public PlatformLanguage PreferredLanguage { get; init; } = PlatformLanguage.Auto;

    public override string ToString() =>
        $"client id {Secrets.State(ClientId)}, client token {Secrets.State(ClientToken)}, log {(EnableLog ? "on" : "off")}, region {Region}, language {PreferredLanguage}";
}
