/*
 * Records what the game does with a reward ad and lets a test decide what happens next. Load, Show
 * and Dispose do no work beyond a count or flag and an entry in the platform's shared call list,
 * so calls on several ads stay in one order. No event follows by itself: a test calls a Report
 * method, which posts the callback through the platform.
 */
namespace Quellmarch.Engine.Platform.Scripted;

/// <summary>A reward ad of the scripted platform: it records what the game does with it, and the test reports its events.</summary>
public sealed class ScriptedRewardVideoAd : IRewardVideoAd
{
    private readonly ScriptedPlatform platform;

    internal ScriptedRewardVideoAd(AdRequest request, ScriptedPlatform platform)
    {
        Request = request;
        this.platform = platform;
    }

    public AdRequest Request { get; }

    public IRewardVideoAdLoadListener? LoadListener { get; private set; }

    public IRewardVideoInteractionListener? InteractionListener { get; private set; }

    public int Loads { get; private set; }

    public int Shows { get; private set; }

    public bool Disposed { get; private set; }

    public void SetLoadListener(IRewardVideoAdLoadListener listener) => LoadListener = listener;

    public void Load()
    {
        Loads++;
        platform.Calls.Add(new PlatformCall("Ad.Load", Request));
    }

    public void SetInteractionListener(IRewardVideoInteractionListener listener) => InteractionListener = listener;

    public void Show()
    {
        Shows++;
        platform.Calls.Add(new PlatformCall("Ad.Show", Request));
    }

    /// <summary>
    /// Listeners stay set after this, and a repeated call adds another entry to the call list.
    /// </summary>
    public void Dispose()
    {
        Disposed = true;
        platform.Calls.Add(new PlatformCall("Ad.Dispose", Request));
    }

    /// <summary>
    /// The listener is read when the posted action runs, not when this is called; with none set by
    /// then, the event is dropped.
    /// </summary>
    public void ReportLoaded() => platform.Post(() => LoadListener?.OnRewardVideoAdLoad(this));

    public void ReportCached() => platform.Post(() => LoadListener?.OnRewardVideoCached(this));

    public void ReportLoadError(int code, string? message) => platform.Post(() => LoadListener?.OnError(code, message));

    /// <summary>
    /// An unverified reward takes the same callback, with verified false.
    /// </summary>
    public void ReportReward(bool verified, int amount = 1, string name = "refresh") =>
        platform.Post(() => InteractionListener?.OnRewardVerify(verified, amount, name, 0, string.Empty));

    public void ReportClick() => platform.Post(() => InteractionListener?.OnAdClick());

    public void ReportClose() => platform.Post(() => InteractionListener?.OnAdClose());
}
