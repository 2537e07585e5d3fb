using Quellmarch.Engine.Core;

namespace Quellmarch.Engine.Platform.Local;

/// <summary>Gives the stand-in its real-time frame step (a minor's play time) and saves it when the game ends.</summary>
internal sealed class LocalPlatformDriver : Behaviour
{
    public LocalPlatform? platform;

    protected internal override void Update()
    {
        if (World is { } world)
        {
            platform?.Tick(world.Clock.UnscaledDeltaTime);
        }
    }

    protected internal override void OnDestroy() => platform?.Stop();
}
