using Quellmarch.Engine.Platform;

namespace Quellmarch.Game.PlatformServices;

public partial class AdInit
{
    /// <summary>Shows the video as soon as it has loaded; a load error is logged and grants nothing.</summary>
    public sealed class RewardVideoAdLoadListener(AdInit example) : IRewardVideoAdLoadListener
    {
        public AdInit example { get; } = example;

        public void OnError(int code, string? message) => example.OnLoadError(code, message);

        public void OnRewardVideoAdLoad(IRewardVideoAd ad) => example.PlayRewardVideoAd();

        public void OnRewardVideoCached(IRewardVideoAd ad)
        {
        }
    }
}
