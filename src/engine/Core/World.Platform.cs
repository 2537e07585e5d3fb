using Quellmarch.Engine.Platform;
using Quellmarch.Engine.Platform.Scripted;

namespace Quellmarch.Engine.Core;

public sealed partial class World
{
    /// <summary>The publishing platform; a scripted one until the host hands the world its own.</summary>
    public IPublishingPlatform Platform { get; set; } = null!;

    /// <summary>The game's account settings at the platform (client identifier, token, media key …).</summary>
    public PlatformAccountSettings PlatformSettings { get; set; } = new();

    partial void InitializePlatform() => Platform = new ScriptedPlatform(this);
}
