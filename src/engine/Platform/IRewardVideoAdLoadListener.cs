namespace Quellmarch.Engine.Platform;

public interface IRewardVideoAdLoadListener
{
    /// <summary>The load failed; <paramref name="message"/> may be absent.</summary>
    void OnError(int code, string? message);

    void OnRewardVideoAdLoad(IRewardVideoAd ad);

    void OnRewardVideoCached(IRewardVideoAd ad);
}
