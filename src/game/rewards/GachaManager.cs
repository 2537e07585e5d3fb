using Localization;
using Quellmarch.Engine.Core;
using Quellmarch.Engine.Logging;
using Quellmarch.Engine.UI;
using Quellmarch.Game.PlatformServices;
using Quellmarch.Game.UI;
using Quellmarch.Game.Waves;

namespace Quellmarch.Game.Rewards;

/// <summary>
/// The between-wave draw: every announced wave pauses the game and deals an offer (skills on wave 1,
/// attributes and extensions afterwards). One free re-deal per wave, then one more for a watched
/// advertisement, then only a refusal.
/// </summary>
public class GachaManager : Behaviour
{
    public const int MAX_REFRESH_COUNT = 1;

    private const string AdOfferKey = "popup.ad.offer";
    private const string AdWatchedKey = "popup.ad.watched";
    private const string NoRefreshKey = "popup.refresh.none";

    /// <summary>The category spawner a scene may hand the draw; the draw follows only the wave director.</summary>
    public WaveSpawner? waveSpawner;

    public GachaUtils? gachaUtils;

    public EnemySpawner? enemySpawner;

    private GachaType gachaType = GachaType.skill;
    private int refreshCount = MAX_REFRESH_COUNT;
    private bool hasWatchedAdThisWave;
    private SceneObject? openBox;
    private string? openBoxKey;

    internal GachaType OfferKind => gachaType;

    internal int RefreshCount => refreshCount;

    internal bool HasWatchedAdThisWave => hasWatchedAdThisWave;

    public void OnWaveUpdated(int waveNumber)
    {
        UIManager.PauseGame(UIManager.PauseReason.Manual);
        refreshCount = MAX_REFRESH_COUNT;
        hasWatchedAdThisWave = false;
        if (waveNumber == 1)
        {
            showSkill();
        }
        else
        {
            gachaType = GachaType.attr;
            Deal();
        }
    }

    public void showSkill()
    {
        gachaType = GachaType.skill;
        UIManager.PauseGame(UIManager.PauseReason.Manual);
        Deal();
    }

    public void refreshGacha()
    {
        if (refreshCount > 0)
        {
            DoRefresh();
            refreshCount--;
            return;
        }

        if (hasWatchedAdThisWave)
        {
            ShowNotice(AdWatchedKey);
            return;
        }

        if (IsOpen(AdOfferKey) || PopupManager.Instance is not { } popups || popups.ShowPopup(Text(AdOfferKey)) is not { } popup)
        {
            return;
        }

        Remember(AdOfferKey, popup);

        foreach (Button button in popup.GetComponentsInChildren<Button>())
        {
            if (button.CompareTag("ConfirmButton"))
            {
                button.onClick.AddListener(() =>
                {
                    popups.ClosePopup(popup);
                    World?.FindObjectOfType<AdInit>()?.LoadRewardVideoAd(false);
                });
            }
            else if (button.CompareTag("CancelButton"))
            {
                button.onClick.AddListener(() => popups.ClosePopup(popup));
            }
        }
    }

    public void DoRefresh()
    {
        if (refreshCount <= 0)
        {
            ShowNotice(NoRefreshKey);
            return;
        }

        Deal();
    }

    public void SetHasWatchedAdThisWave(bool hasWatched) => hasWatchedAdThisWave = hasWatched;

    public void ResetRefreshCount() => refreshCount = MAX_REFRESH_COUNT;

    // Subscribed on creation: the wave director announces wave 1 in its first-frame step.
    protected override void Awake()
    {
        if (enemySpawner != null)
        {
            enemySpawner!.OnWaveChanged += OnWaveUpdated;
        }

        refreshCount = MAX_REFRESH_COUNT;
        hasWatchedAdThisWave = false;
    }

    protected override void OnDestroy()
    {
        if (enemySpawner != null)
        {
            enemySpawner!.OnWaveChanged -= OnWaveUpdated;
        }
    }

    /// <summary>A refusal, unless the same one is still open: a box never stacks on a copy of itself.</summary>
    private void ShowNotice(string key)
    {
        if (!IsOpen(key) && PopupManager.Instance?.showAdPop(Text(key)) is { } box)
        {
            Remember(key, box);
        }
    }

    private bool IsOpen(string key) => openBox != null && openBoxKey == key;

    private void Remember(string key, SceneObject box)
    {
        openBox = box;
        openBoxKey = key;
    }

    private static string Text(string key) => LanguageManager.Instance?.GetLocalizedText(key) ?? key;

    private void Deal()
    {
        if (gachaUtils == null || !gachaUtils!.CanOffer(gachaType))
        {
            // Nothing to offer would leave the game paused for good.
            Log.Warning("No reward can be offered for this wave; the game goes on.");
            UIManager.ResumeGame(UIManager.PauseReason.Manual);
            return;
        }

        if (gachaType == GachaType.skill)
        {
            gachaUtils!.showSkill();
        }
        else
        {
            gachaUtils!.showAttrAndExtends();
        }
    }
}
