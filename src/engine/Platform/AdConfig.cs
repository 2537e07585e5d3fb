/*
 * Holds init-only ad settings and a text form that reports the key and client identifier only
 * through Secrets.State.
 */
namespace Quellmarch.Engine.Platform;

/// <summary>The ad service's configuration. Its text never shows the media key or the client identifier.</summary>
public sealed record AdConfig
{
    public int MediaId { get; init; }

    public string MediaName { get; init; } = string.Empty;

    public string MediaKey { get; init; } = string.Empty;

    public bool EnableDebugLog { get; init; }

    public string MediaVersion { get; init; } = "1";

    public string Channel { get; init; } = string.Empty;

    public string ClientId { get; init; } = string.Empty;

    /// <summary>
    /// Replaces the text a record generates, which would print every public property, MediaKey and
    /// ClientId included. A MediaId of 0 reads as "not set".
    /// </summary>
    public override string ToString() =>
        $"media id {(MediaId != 0 ? "set" : "not set")}, media name {MediaName}, media key {Secrets.State(MediaKey)}, debug log {(EnableDebugLog ? "on" : "off")}, media version {MediaVersion}, channel {Channel}, client id {Secrets.State(ClientId)}";
}
