namespace Quellmarch.Engine.Platform;

/// <summary>A logged-in account: <paramref name="UnionId"/> names the player across the platform's games.</summary>
public sealed record PlatformAccount(string OpenId, string UnionId, string Name);
