namespace Quellmarch.Engine.Platform;

/// <summary>A request for one rewarded video: the ad space, an extra field and the player's id.</summary>
public sealed record AdRequest(int SpaceId, string Extra, string UserId);
