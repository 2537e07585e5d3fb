/*
 * Receives the events of a shown rewarded video for the AdInit that attached it in
 * PlayRewardVideoAd, just before Show. The reward hangs on the verification event alone, so
 * closing or completing the video does not lead to a refresh by itself.
 */
using Quellmarch.Engine.Logging;
using Quellmarch.Engine.Platform;

namespace Quellmarch.Game.PlatformServices;

public partial class AdInit
{
    /// <summary>Grants the draw its refresh on a verified reward; the other events of a shown video change nothing.</summary>
    public sealed class RewardVideoInteractionListener(AdInit example) : IRewardVideoInteractionListener
    {
        public AdInit example { get; } = example;

        public void OnRewardVerify(bool rewardVerify, int rewardAmount, string rewardName, int code, string message)
        {
            if (rewardVerify)
            {
                // Marks this wave's ad as watched and sets the draw's refresh count back to 1; the
                // player still has to press refresh to get the new deal.
                example.GrantRefresh();
            }
        }

        public void OnAdClick() => Log.Error("激励视频 点击");

        public void OnAdShow()
        {
        }

        public void OnAdValidShow()
        {
        }

        public void OnAdClose()
        {
        }

        public void OnVideoComplete()
        {
        }

        public void OnVideoError()
        {
        }

        public void OnSkippedVideo()
        {
        }
    }
}
