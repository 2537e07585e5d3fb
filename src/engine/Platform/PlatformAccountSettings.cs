namespace Quellmarch.Engine.Platform;

/// <summary>
/// The game's account settings at the publishing platform, read from the platform settings file of the
/// config folder. The client token and the media key are secrets: this type's text says only whether each is set.
/// </summary>
public sealed record PlatformAccountSettings
{
    public string ClientId { get; init; } = string.Empty;

    public string ClientToken { get; init; } = string.Empty;

    public int MediaId { get; init; }

    public string MediaKey { get; init; } = string.Empty;

    public string Channel { get; init; } = string.Empty;

    public int AdRefreshId { get; init; }

    public override string ToString() =>
        $"client id {Secrets.State(ClientId)}, client token {Secrets.State(ClientToken)}, media id {(MediaId != 0 ? "set" : "not set")}, media key {Secrets.State(MediaKey)}, channel {Channel}, ad space {(AdRefreshId != 0 ? "set" : "not set")}";
}
