using Quellmarch.Engine.Core;

namespace Quellmarch.Engine.Platform;

/// <summary>The current world's publishing platform and the game's account settings there, for game code.</summary>
public static class PublishingPlatform
{
    public static IPublishingPlatform? Current => World.Current?.Platform;

    public static PlatformAccountSettings Settings => World.Current?.PlatformSettings ?? new PlatformAccountSettings();
}
