namespace Quellmarch.Engine.Platform;

/// <summary>The rewarded video ad service.</summary>
public interface IRewardVideoService
{
    /// <summary>True once initialisation has completed.</summary>
    bool IsInitialized { get; }

    /// <summary>Initialises the service; <paramref name="ready"/> runs on the main thread once it is ready.</summary>
    void Initialize(AdConfig config, IAdPrivacyController privacy, Action ready);

    /// <summary>Asks the player for the permissions the service needs, or does nothing.</summary>
    void RequestPermissionIfNecessary();

    IRewardVideoAd CreateRewardVideoAd(AdRequest request);
}
