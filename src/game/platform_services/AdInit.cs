using System.Globalization;
using Quellmarch.Engine.Core;
using Quellmarch.Engine.Logging;
using Quellmarch.Engine.Platform;
using Quellmarch.Engine.Services;
using Quellmarch.Game.Rewards;

namespace Quellmarch.Game.PlatformServices;

/// <summary>
/// The rewarded video that buys the draw one more re-deal: initialises the ad service on the first
/// request, asks for a video for the logged-in player, shows it once loaded, and grants the refresh
/// when the service reports a verified reward.
/// </summary>
public partial class AdInit : Behaviour
{
    public const string mediaName = "Quellmarch";

    private const string MediaVersion = "1";
    private const string AdTag = "[激励视频]";

    // One controller for the whole run: the menu places one each visit, and a copy that finds one in place goes.
    private static readonly SingleInstance<AdInit> Single =
        SingleInstance.Component<AdInit>(InstancePolicy.SurvivesLoads | InstancePolicy.FoundInScenes);

    private IRewardVideoAd? rewardVideoAd;
    private bool initializing;

    /// <summary>The game's numeric media identifier at the ad service (an account setting).</summary>
    public static int mediaId => PublishingPlatform.Settings.MediaId;

    /// <summary>The game's secret media key (an account setting).</summary>
    public static string mediaKey => PublishingPlatform.Settings.MediaKey;

    public static string Channel => PublishingPlatform.Settings.Channel;

    /// <summary>The ad space of the video that buys a draw refresh (an account setting).</summary>
    public static int adRefreshId => PublishingPlatform.Settings.AdRefreshId;

    /// <summary>The reward ad of the latest request, if any.</summary>
    internal IRewardVideoAd? LoadedAd => rewardVideoAd;

    private static IRewardVideoService? Ads => PublishingPlatform.Current?.RewardVideo;

    /// <summary>Starts the load-and-show sequence and returns at once; <paramref name="horizontal"/> does not change the request.</summary>
    public void LoadRewardVideoAd(bool horizontal) => LoadAndShow();

    public void PlayRewardVideoAd()
    {
        if (Ads is not { IsInitialized: true })
        {
            return;
        }

        if (rewardVideoAd is null)
        {
            Log.Error(AdTag + " 未加载好视频,无法播放!");
            return;
        }

        rewardVideoAd.SetInteractionListener(new RewardVideoInteractionListener(this));
        rewardVideoAd.Show();
    }

    public void Init()
    {
        if (Ads is not { } ads)
        {
            return;
        }

        initializing = true;
        var config = new AdConfig
        {
            MediaId = mediaId,
            MediaName = mediaName,
            MediaKey = mediaKey,
            EnableDebugLog = true,
            MediaVersion = MediaVersion,
            Channel = Channel,
            ClientId = PublishingPlatform.Settings.ClientId,
        };
        ads.Initialize(config, new FormalCustomControllerWrapper(this), OnAdServiceReady);
    }

    public void OnLoginSuccess() => Init();

    public void RequestPermission()
    {
        if (Ads is { IsInitialized: true } ads)
        {
            ads.RequestPermissionIfNecessary();
        }
        else
        {
            Log.Error("广告服务尚未初始化，无法申请权限");
        }
    }

    protected override void Awake() => Single.Claim(this);

    protected override void OnDestroy()
    {
        if (Single.Release(this))
        {
            rewardVideoAd?.Dispose();
            rewardVideoAd = null;
        }
    }

    private async void LoadAndShow()
    {
        if (Ads is not { } ads || PublishingPlatform.Current is not { } platform)
        {
            return;
        }

        if (!ads.IsInitialized)
        {
            // Two quick requests share one initialisation.
            if (!initializing)
            {
                Init();
            }

            while (!ads.IsInitialized)
            {
                await Task.Yield();
                if (IsDestroyed)
                {
                    return;
                }
            }
        }

        rewardVideoAd?.Dispose();
        rewardVideoAd = null;

        PlatformAccount? account;
        try
        {
            account = await platform.Account.GetCurrentAccountAsync();
        }
        catch (Exception e)
        {
            Log.Info("获取用户信息失败，不请求激励视频：" + e.Message);
            return;
        }

        if (account is null || IsDestroyed)
        {
            return;
        }

        var request = new AdRequest(adRefreshId, string.Empty, account.UnionId);
        IRewardVideoAd ad = ads.CreateRewardVideoAd(request);

        // A request that overtook this one while both waited holds an ad by now; only one is kept.
        rewardVideoAd?.Dispose();
        rewardVideoAd = ad;
        ad.SetLoadListener(new RewardVideoAdLoadListener(this));
        ad.Load();
    }

    private void OnAdServiceReady()
    {
        initializing = false;
        Log.Info("广告服务初始化完成");
        RequestPermission();
    }

    private void OnLoadError(int code, string? message) =>
        Log.Error(string.Format(CultureInfo.InvariantCulture, "加载激励视频错误! 错误 code: {0} message: {1}", code, message ?? "NULL"));

    private void GrantRefresh()
    {
        if (World?.FindObjectOfType<GachaManager>() is { } draw)
        {
            draw.SetHasWatchedAdThisWave(true);
            draw.ResetRefreshCount();
        }
    }
}
