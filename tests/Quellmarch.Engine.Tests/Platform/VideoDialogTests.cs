/*
 * Runs the rewarded video from load to close and checks the order of the listener callbacks, which
 * VideoEvents records as strings. Load initialises the service, creates the ad and waits for its
 * load outcome, so each test begins from there. The tests that show the ad then step the host by
 * seconds and compare the countdown label, the recorded callbacks and the clock scale, which is
 * zero while the dialog is open and goes back to its earlier value on close.
 */
using Quellmarch.Engine.Platform;
using Quellmarch.Engine.UI;

namespace Quellmarch.Engine.Tests.Platform;

/// <summary>The stand-in's rewarded video: a modal dialog on real time over a game that stands still.</summary>
public sealed class VideoDialogTests
{
    [Fact]
    public void Watching_to_the_end_on_real_time_while_paused_reports_the_verified_reward()
    {
        using var standIn = new StandIn();
        var events = new VideoEvents();
        IRewardVideoAd ad = Load(standIn, events);
        // The game is paused before the video starts, so closing the video must leave the scale at
        // 0 and not set it to 1.
        standIn.World.Clock.Scale = 0f;
        ad.Show();
        standIn.Settle();
        Assert.True(standIn.Showing("Video"));
        Assert.Equal(0f, standIn.World.Clock.Scale);
        Assert.Equal("5", Countdown(standIn));
        double gameTime = standIn.World.Clock.GameTime;

        // A little over 2.1 of the 5 seconds have now passed, so just under 2.9 remain and the
        // label reads 3.
        standIn.Host.Step(2.1f);
        Assert.Equal("3", Countdown(standIn));
        // Game time has not moved while the countdown has, which shows that the video does not run
        // on the game clock.
        Assert.Equal(gameTime, standIn.World.Clock.GameTime);
        Assert.DoesNotContain("verify", events.Seen);

        // The steps add up to more than 5 seconds, so the reward is verified while the dialog is
        // still open, before Close is clicked.
        standIn.Host.Step(3f);
        Assert.Equal("platform.video.done", Countdown(standIn));
        Assert.Contains("verify True", events.Seen);
        Assert.Contains("complete", events.Seen);

        standIn.Click("Video/Panel/Close");
        // Skip(2) drops the two events recorded during Load, leaving those from Show onwards.
        Assert.Equal(["show", "valid", "complete", "verify True", "close"], events.Seen.Skip(2).ToList());
        Assert.False(standIn.Showing("Video"));
        Assert.Equal(0f, standIn.World.Clock.Scale);
    }

    [Fact]
    public void Closing_early_skips_the_video_grants_nothing_and_lets_a_running_game_go_on()
    {
        using var standIn = new StandIn();
        var events = new VideoEvents();
        IRewardVideoAd ad = Load(standIn, events);
        ad.Show();
        standIn.Settle();
        Assert.Equal(0f, standIn.World.Clock.Scale);

        // Only about one of the five seconds is watched, so "skipped" takes the place of
        // "complete" and "verify".
        standIn.Host.Step(1f);
        standIn.Click("Video/Panel/Close");

        Assert.Equal(["show", "valid", "skipped", "close"], events.Seen.Skip(2).ToList());
        Assert.Equal(1f, standIn.World.Clock.Scale);
    }

    [Theory]
    [InlineData("\"adLoadErrorMessage\": \"no fill\"", "error 40021 no fill")]
    [InlineData("\"other\": 0", "error 40021 (none)")]
    public void A_stand_in_setting_makes_the_load_fail_with_a_code_and_an_optional_message(string message, string seen)
    {
        // The message argument is a whole JSON member spliced into the object. The second case
        // adds an unrelated member, so no message is set and the listener gets null.
        using var standIn = new StandIn(settings: "{ \"standIn\": { \"adLoadErrorCode\": 40021, " + message + " } }");
        var events = new VideoEvents();
        Load(standIn, events);
        // The error is the whole list: a failed load reports neither "loaded" nor "cached".
        Assert.Equal([seen], events.Seen);
    }

    private static IRewardVideoAd Load(StandIn standIn, VideoEvents events)
    {
        IRewardVideoService ads = standIn.Local.RewardVideo;
        bool ready = false;
        // The callback sets ready, and frames are stepped before it is checked.
        ads.Initialize(new AdConfig { EnableDebugLog = true }, new NoData(), () => ready = true);
        standIn.Settle();
        Assert.True(ready && ads.IsInitialized);
        IRewardVideoAd ad = ads.CreateRewardVideoAd(new AdRequest(42, "", "union"));
        // Both listeners are attached before Load, so its events are recorded from the first one.
        ad.SetLoadListener(events);
        ad.SetInteractionListener(events);
        ad.Load();
        standIn.Settle();
        return ad;
    }

    private static string Countdown(StandIn standIn) =>
        standIn.World.Find("PlatformDialogs/Video/Panel/Countdown")!.GetComponent<Label>()!.text;

    private sealed class VideoEvents : IRewardVideoAdLoadListener, IRewardVideoInteractionListener
    {
        public List<string> Seen { get; } = [];

        public void OnError(int code, string? message) => Seen.Add($"error {code} {message ?? "(none)"}");

        public void OnRewardVideoAdLoad(IRewardVideoAd ad) => Seen.Add("loaded");

        public void OnRewardVideoCached(IRewardVideoAd ad) => Seen.Add("cached");

        public void OnAdShow() => Seen.Add("show");

        public void OnAdValidShow() => Seen.Add("valid");

        public void OnAdClick() => Seen.Add("click");

        public void OnAdClose() => Seen.Add("close");

        public void OnVideoComplete() => Seen.Add("complete");

        public void OnVideoError() => Seen.Add("video error");

        public void OnSkippedVideo() => Seen.Add("skipped");

        public void OnRewardVerify(bool rewardVerify, int rewardAmount, string rewardName, int code, string message) => Seen.Add("verify " + rewardVerify);
    }

    /// <summary>
    /// Refuses each permission and supplies only null or empty data; the tests need it just as an
    /// argument for Initialize.
    /// </summary>
    private sealed class NoData : IAdPrivacyController
    {
        public bool CanUseLocation => false;

        public (double Latitude, double Longitude)? Location => null;

        public bool CanUsePhoneState => false;

        public string DevImei => string.Empty;

        public bool CanUseWifiState => false;

        public bool CanUseWriteExternal => false;

        public string? DevOaid => null;

        public bool CanReadInstalledApps => false;

        public bool CanUseAndroidId => false;

        public string? CustomUserProfile => null;
    }
}
