namespace Quellmarch.Engine.Platform;

/// <summary>What happens to a rewarded video while it is shown.</summary>
public interface IRewardVideoInteractionListener
{
    void OnAdShow();

    void OnAdValidShow();

    void OnAdClick();

    void OnAdClose();

    void OnVideoComplete();

    void OnVideoError();

    void OnSkippedVideo();

    /// <summary>The reward report: <paramref name="rewardVerify"/> says whether the service verified it.</summary>
    void OnRewardVerify(bool rewardVerify, int rewardAmount, string rewardName, int code, string message);
}
