namespace Quellmarch.Engine.Platform;

/// <summary>
/// The publishing platform's services as the game uses them. Every answer arrives later, on the world's main
/// thread: awaited tasks resume through <see cref="Core.World.MainThread"/>, callbacks and listeners are
/// called from the frame's continuation drain.
/// </summary>
public interface IPublishingPlatform
{
    IPlatformCore Core { get; }

    IAccountService Account { get; }

    IComplianceService Compliance { get; }

    IRewardVideoService RewardVideo { get; }
}
