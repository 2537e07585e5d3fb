namespace Quellmarch.Engine.Platform;

/// <summary>One rewarded video: load it, show it, dispose of it. Results arrive on the listeners, on the main thread.</summary>
public interface IRewardVideoAd : IDisposable
{
    AdRequest Request { get; }

    void SetLoadListener(IRewardVideoAdLoadListener listener);

    void Load();

    void SetInteractionListener(IRewardVideoInteractionListener listener);

    void Show();
}
