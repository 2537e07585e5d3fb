/*
 * Follows the advertisement offer from the refresh button to the reward. ConfirmOffer presses
 * refresh until the offer box appears and confirms it, AdInit then initialises the service and
 * requests a video, and the scripted platform records those calls. The test plays the ad network's
 * part by reporting load, reward, error, click or close on the scripted ad. Frames are stepped
 * after each report, before the draw manager's counters or the log are read.
 */
using Quellmarch.Engine.Core;
using Quellmarch.Engine.Logging;
using Quellmarch.Engine.Platform;
using Quellmarch.Engine.Platform.Scripted;
using Quellmarch.Game.PlatformServices;
using Quellmarch.Game.Tests.Rewards;

namespace Quellmarch.Game.Tests.PlatformServices;

/// <summary>The draw's advertisement offer, confirmed, through the rewarded video of the scripted platform.</summary>
public sealed class AdInitTests : IDisposable
{
    private readonly DrawField draw = new();

    public AdInitTests()
    {
        // Settings and account are in place before AdInit is spawned, so the component finds a
        // configured platform and a logged-in player when it starts.
        draw.Host.World.PlatformSettings = MenuHost.Account;
        Platform.CachedAccount = MenuHost.Player;
        var obj = new SceneObject("AdInit");
        Ad = obj.AddComponent<AdInit>();
        draw.Host.World.Spawn(obj);
        draw.Manager.OnWaveUpdated(2);
    }

    private AdInit Ad { get; }

    /// <summary>
    /// Looked up through the world on each use; the cast throws if the host runs on another
    /// platform implementation.
    /// </summary>
    private ScriptedPlatform Platform => (ScriptedPlatform)draw.Host.World.Platform;

    public void Dispose() => draw.Dispose();

    [Fact]
    public void The_first_advertisement_initialises_the_service_and_a_verified_reward_gives_one_more_refresh()
    {
        ScriptedRewardVideoAd ad = ConfirmOffer();

        // Single finds the call and at the same time proves that the service was initialised
        // exactly once.
        var config = (AdConfig)Platform.Calls.Single(c => c.Operation == "Ads.Initialize").Arguments[0]!;
        Assert.Equal(
            new AdConfig { MediaId = 1234567, MediaName = "Quellmarch", MediaKey = MenuHost.Account.MediaKey, EnableDebugLog = true, MediaVersion = "1", Channel = "local", ClientId = MenuHost.Account.ClientId },
            config);
        var privacy = (IAdPrivacyController)Platform.Calls.Single(c => c.Operation == "Ads.Initialize").Arguments[1]!;
        // The flags are joined with "or", so a single granted permission fails the check.
        Assert.False(privacy.CanUseLocation || privacy.CanUsePhoneState || privacy.CanUseWifiState || privacy.CanUseWriteExternal || privacy.CanReadInstalledApps || privacy.CanUseAndroidId);
        Assert.Equal((null, "", null, null), (privacy.Location, privacy.DevImei, privacy.DevOaid, privacy.CustomUserProfile));
        Assert.Contains("广告服务初始化完成", draw.Messages(LogLevel.Info));
        Assert.Equal(1, Platform.CallCount("Ads.RequestPermission"));
        Assert.Equal(new AdRequest(42, "", "union-1"), ad.Request);
        // Reporting the ad as loaded was enough to show it; no separate request to play was made.
        Assert.Equal((1, 1), (ad.Loads, ad.Shows));

        ad.ReportReward(verified: true);
        draw.Host.StepFrames(2);
        // The verified reward does two things: it adds one refresh and marks the wave as watched.
        Assert.Equal((1, true), (draw.Manager.RefreshCount, draw.Manager.HasWatchedAdThisWave));
        Assert.True(DrawField.Paused);

        SceneObject card = draw.Window.Cards[0];
        // This press spends the earned refresh and replaces the cards. The next one finds none
        // left in a wave already marked as watched, so the box asks the player to wait instead of
        // offering another video.
        draw.PressRefresh();
        Assert.False(EngineObject.IsAlive(card));
        draw.PressRefresh();
        Assert.Equal("你已经看过本波次的广告了，请等待下一波。", DrawField.MessageOf(Assert.Single(draw.Boxes)));
    }

    [Fact]
    public void A_reward_report_that_is_not_verified_grants_nothing()
    {
        ScriptedRewardVideoAd ad = ConfirmOffer();
        // Neither the unverified report nor the closing may grant anything, and the wave is not
        // marked as watched.
        ad.ReportReward(verified: false);
        ad.ReportClose();
        draw.Host.StepFrames(2);

        Assert.Equal((0, false), (draw.Manager.RefreshCount, draw.Manager.HasWatchedAdThisWave));
    }

    /// <summary>
    /// The second row covers an error without a message, which must be logged as the word NULL.
    /// </summary>
    [Theory]
    [InlineData("no fill", "加载激励视频错误! 错误 code: 40021 message: no fill")]
    [InlineData(null, "加载激励视频错误! 错误 code: 40021 message: NULL")]
    public void A_load_error_is_logged_with_its_code_and_message_and_grants_nothing(string? message, string logged)
    {
        // Loading is left unreported so that the error is the ad's first answer, and the ad is
        // therefore never shown.
        ScriptedRewardVideoAd ad = ConfirmOffer(load: false);
        ad.ReportLoadError(40021, message);
        draw.Host.StepFrames(2);

        Assert.Equal([logged], draw.Messages(LogLevel.Error));
        Assert.Equal(0, ad.Shows);
        Assert.Equal(0, draw.Manager.RefreshCount);
    }

    [Fact]
    public void Without_a_logged_in_player_no_advertisement_is_requested()
    {
        // The constructor logged a player in, so the account is removed before the offer is
        // confirmed; the request must then end quietly, without an error.
        Platform.CachedAccount = null;
        ConfirmOffer(load: false, expectAd: false);
        Assert.Empty(Platform.Ads);
        Assert.Empty(draw.Messages(LogLevel.Error));
    }

    [Fact]
    public void Two_quick_requests_share_one_initialisation_and_the_later_disposes_the_earlier_ad()
    {
        // Initialisation is held open so that both requests arrive while it is pending. Once it
        // completes both go on to load, and the later ad replaces and disposes the earlier one.
        Platform.HoldAdInitialization = true;
        draw.Host.World.MainThread.Post(_ => Ad.LoadRewardVideoAd(false), null);
        draw.Host.World.MainThread.Post(_ => Ad.LoadRewardVideoAd(false), null);
        draw.Host.StepFrames(3);
        Platform.CompleteAdInitialization();
        draw.Host.StepFrames(6);

        Assert.Equal(1, Platform.CallCount("Ads.Initialize"));
        Assert.Equal(2, Platform.Ads.Count);
        Assert.True(Platform.Ads[0].Disposed);
        Assert.False(Platform.Ads[1].Disposed);
        Assert.Same(Platform.Ads[1], Ad.LoadedAd);
    }

    [Fact]
    public void Permissions_before_initialisation_playing_without_a_loaded_ad_and_clicking_an_ad_log_errors()
    {
        Ad.RequestPermission();
        // Playing before initialisation adds no error of its own: the list below holds the
        // permission message alone. The same call after the login does log one, because the
        // service is then ready but no video is loaded.
        Ad.PlayRewardVideoAd();
        Assert.Equal(["广告服务尚未初始化，无法申请权限"], draw.Messages(LogLevel.Error));
        Assert.Equal(0, Platform.CallCount("Ads.RequestPermission"));

        // The login callback initialises the service and then asks for permissions, which the
        // earlier direct request could not do.
        Ad.OnLoginSuccess();
        draw.Host.StepFrames(2);
        Assert.True(Platform.IsInitialized);
        Assert.Equal(1, Platform.CallCount("Ads.RequestPermission"));
        Ad.PlayRewardVideoAd();
        Assert.Equal("[激励视频] 未加载好视频,无法播放!", draw.Messages(LogLevel.Error).Last());

        ScriptedRewardVideoAd ad = ConfirmOffer();
        ad.ReportClick();
        draw.Host.StepFrames(2);
        Assert.Contains("激励视频 点击", draw.Messages(LogLevel.Error));
    }

    [Fact]
    public void A_verified_reward_while_no_draw_exists_grants_nothing_and_raises_no_error()
    {
        ScriptedRewardVideoAd ad = ConfirmOffer();
        // The draw disappears between showing the ad and the reward, so the callback has nothing
        // to credit and must cope with that.
        EngineObject.Destroy(draw.Manager.SceneObject);
        draw.Host.StepFrames(1);
        ad.ReportReward(verified: true);
        draw.Host.StepFrames(2);
        Assert.Empty(draw.Messages(LogLevel.Error));
    }

    private ScriptedRewardVideoAd ConfirmOffer(bool load = true, bool expectAd = true)
    {
        // Two presses are needed: the first uses up the available refresh, and the second, with
        // none left, opens the offer.
        draw.PressRefresh();
        draw.PressRefresh();
        draw.PressButton(Assert.Single(draw.Boxes), "ConfirmButton");
        Assert.Empty(draw.Boxes);
        // Initialisation and the ad request continue over several frames, so the ad exists only
        // after these steps.
        draw.Host.StepFrames(6);
        if (!expectAd)
        {
            // With expectAd false there is no ad to hand back; the caller must ignore the result,
            // which is null despite the declared type.
            return null!;
        }

        // Exactly one ad may exist at this point, so the helper does not suit a test that has
        // already requested another.
        ScriptedRewardVideoAd ad = Assert.Single(Platform.Ads);
        if (load)
        {
            ad.ReportLoaded();
            draw.Host.StepFrames(2);
        }

        return ad;
    }
}
