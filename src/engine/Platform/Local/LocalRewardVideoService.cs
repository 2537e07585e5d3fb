using Quellmarch.Engine.Logging;

namespace Quellmarch.Engine.Platform.Local;

/// <summary>Rewarded videos made on the spot; a stand-in setting can make every load fail.</summary>
internal sealed class LocalRewardVideoService(LocalPlatform platform) : IRewardVideoService
{
    private bool debugLog;

    public bool IsInitialized { get; private set; }

    internal LocalPlatform Platform => platform;

    public void Initialize(AdConfig config, IAdPrivacyController privacy, Action ready)
    {
        ArgumentNullException.ThrowIfNull(config);
        debugLog = config.EnableDebugLog;
        Debug("initialising with " + config);
        platform.Post(() =>
        {
            IsInitialized = true;
            ready();
        });
    }

    public void RequestPermissionIfNecessary() => Debug("a desktop needs no permissions");

    public IRewardVideoAd CreateRewardVideoAd(AdRequest request)
    {
        Debug("a reward video for ad space " + request.SpaceId.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return new LocalRewardVideoAd(request, this);
    }

    /// <summary>The service's own debug log: its texts say whether a secret is set, never what it is.</summary>
    internal void Debug(string message)
    {
        if (debugLog)
        {
            platform.World.Log.Write(LogLevel.Info, "Local ads: " + message);
        }
    }
}
