/*
 * Turns a list of reward records into clickable cards and carries out the one picked. ShowResults
 * clears the old cards, creates and lays out new ones, then activates the window. A card click
 * goes through Pick, which may invoke the record's action and ends in CloseWindow, the same path
 * the close button takes. Two lists are filled together: one holds the cards to lay out and
 * destroy, the other pairs each card with its record so that RefreshUI can rewrite the texts when
 * the language changes.
 */
using System.Numerics;
using Localization;
using Quellmarch.Engine.Content;
using Quellmarch.Engine.Core;
using Quellmarch.Engine.Logging;
using Quellmarch.Engine.UI;
using Quellmarch.Game.UI;

namespace Quellmarch.Game.Rewards;

/// <summary>
/// Shows one offer as a row of cards. Picking a card grants it, closes the window and resumes the game;
/// the close button resumes without a reward. Card texts follow the language while shown.
/// </summary>
public class GachaResultWindow : Behaviour
{
    /// <summary>
    /// Added to both card width and height to form one grid cell, so it shrinks with the cards when
    /// the grid is scaled.
    /// </summary>
    private const float CardGap = 40f;
    private static readonly Vector2 GridArea = new(1240f, 500f);

    [Serialized]
    private Template? itemPrefab;

    [Serialized]
    private RectTransform? content;

    [Serialized]
    private Button? closeButton;

    /// <summary>
    /// CloseWindow leaves these pairs in place; only the next ShowResults clears them.
    /// </summary>
    private readonly List<(SceneObject Card, GachaAssets Record)> currentItems = [];
    private readonly List<SceneObject> instantiatedItems = [];
    private LanguageManager? languageSource;

    /// <summary>The card objects of the offer on screen.</summary>
    internal IReadOnlyList<SceneObject> Cards => instantiatedItems;

    /// <summary>The records of the offer on screen, in card order.</summary>
    internal IEnumerable<GachaAssets> Offer => currentItems.Select(pair => pair.Record);

    public void ShowResults(List<GachaAssets> items)
    {
        // Clearing comes first because PopulateItems appends to both lists, and the layout counts
        // what they hold.
        ClearExistingItems();
        PopulateItems(items);
        SceneObject.SetActive(true);
    }

    public void RefreshUI(LanguageType languageType)
    {
        foreach ((SceneObject card, GachaAssets record) in currentItems)
        {
            // The pairs outlive CloseWindow, so a language change can meet cards that were already
            // destroyed.
            if (card != null)
            {
                UpdateItemUI(card, record);
            }
        }
    }

    protected override void Awake()
    {
        closeButton?.onClick.AddListener(CloseWindow);
        // The instance is kept so that OnDestroy unsubscribes from the same object, whatever
        // Instance returns by then.
        languageSource = LanguageManager.Instance;
        if (languageSource is not null)
        {
            languageSource.OnLanguageChanged += RefreshUI;
        }
    }

    protected override void OnDestroy()
    {
        // A destroyed manager has already dropped its subscribers; a quitting one still holds this one.
        if (languageSource is not null)
        {
            languageSource.OnLanguageChanged -= RefreshUI;
        }
    }

    private void PopulateItems(List<GachaAssets> items)
    {
        if (itemPrefab is null || content == null)
        {
            Log.Error("The reward window has no card template or no content node.");
            return;
        }

        foreach (GachaAssets record in items)
        {
            SceneObject? card = Instantiate(itemPrefab, content!.Transform);
            if (card is null)
            {
                // A skipped record leaves no gap, since the layout counts only the cards that were
                // created.
                continue;
            }

            instantiatedItems.Add(card);
            InitializeItemUI(card, record);
        }

        // Runs after the loop because columns and scale depend on the final number of cards.
        LayOutRow();
    }

    private void InitializeItemUI(SceneObject card, GachaAssets record)
    {
        if (card.GetComponent<Button>() is { } button)
        {
            // The handler captures this iteration's record, so each button grants its own card.
            button.onClick.AddListener(() => Pick(record));
        }

        currentItems.Add((card, record));
        UpdateItemUI(card, record);
    }

    private void Pick(GachaAssets record)
    {
        // A record of another effect type invokes nothing, but is still entered in the run summary
        // and closes the window.
        if (record.effectType is GachaEffectType.SkillEnhancement or GachaEffectType.AttributeModification or GachaEffectType.learnSkill)
        {
            record.onGacha.Invoke();
        }

        Log.Info("点击了按钮");
        RunSummary.Instance?.TakeCard(record.gachaName);
        CloseWindow();
    }

    /// <summary>
    /// Relies on the template's child order: 0 is the name, 1 the icon, 2 the description. A
    /// missing child or component skips its step, and without a language manager the record's own
    /// texts are used.
    /// </summary>
    private static void UpdateItemUI(SceneObject card, GachaAssets record)
    {
        LanguageManager? language = LanguageManager.Instance;
        if (ChildComponent<Label>(card, 0) is { } name)
        {
            name.text = language?.GetLocalizedText("gacha.name." + record.gachaName, record.gachaName) ?? record.gachaName;
        }

        if (ChildComponent<Label>(card, 2) is { } description)
        {
            description.text = language?.GetLocalizedText("gacha.desc." + record.gachaName, CardFacts.Arguments(record)) ?? record.description;
        }

        if (record.skillIcon is not null && ChildComponent<Image>(card, 1) is { } icon)
        {
            icon.sprite = record.skillIcon;
        }
    }

    private static T? ChildComponent<T>(SceneObject card, int index) where T : class =>
        index < card.Transform.ChildCount ? card.Transform.GetChild(index).SceneObject.GetComponent<T>() : null;

    /// <summary>
    /// Empties the whole content node, including children this window did not create. Walking
    /// backwards keeps the remaining indices valid even if a child leaves its parent at once.
    /// </summary>
    private void ClearExistingItems()
    {
        if (content != null)
        {
            Transform parent = content!.Transform;
            for (int i = parent.ChildCount - 1; i >= 0; i--)
            {
                Destroy(parent.GetChild(i).SceneObject);
            }
        }

        instantiatedItems.Clear();
        currentItems.Clear();
    }

    private void CloseWindow()
    {
        foreach (SceneObject card in instantiatedItems)
        {
            Destroy(card);
        }

        instantiatedItems.Clear();
        // The window can also be opened without a pause, as TestBtn does; then there is nothing to
        // resume.
        if (UIManager.Instance is { isPaused: true })
        {
            UIManager.ResumeGame(UIManager.PauseReason.Manual);
        }

        SceneObject.SetActive(false);
    }

    // The cards sit side by side, centred in the content node; an offer too long for one row (the
    // development preview of every card) becomes a grid shrunk to fit the screen.
    private void LayOutRow()
    {
        int count = instantiatedItems.Count;
        if (count == 0)
        {
            return;
        }

        // The first card's size stands for all of them, so the cards are expected to share one
        // size.
        Vector2 card = RectTransform.Of(instantiatedItems[0]).sizeDelta + new Vector2(CardGap, CardGap);
        (int columns, float scale) = GridFor(count, card);
        int rows = (count + columns - 1) / columns;
        for (int i = 0; i < count; i++)
        {
            int row = i / columns;
            // The last row may be shorter and is centred by its own length: 7 cards in 3 columns
            // make 3 rows, and the last holds min(3, 7 - 6) = 1 card, placed at X 0.
            int inRow = Math.Min(columns, count - (row * columns));
            int column = i % columns;
            RectTransform rect = RectTransform.Of(instantiatedItems[i]);
            rect.Transform.LocalScale = new Vector3(scale, scale, 1f);
            rect.AnchoredPosition = new Vector2(
                (column - ((inRow - 1) / 2f)) * card.X * scale,
                (((rows - 1) / 2f) - row) * card.Y * scale);
        }
    }

    /// <summary>
    /// Tries every column count and keeps the largest scale, capped at 1 so cards are never
    /// enlarged. For 3 cards with cells of 340 by 460, one column gives 0.36, two give 0.54 and
    /// three give 1, so they form a single row.
    /// </summary>
    private static (int Columns, float Scale) GridFor(int count, Vector2 card)
    {
        int bestColumns = count;
        float bestScale = 0f;
        for (int columns = 1; columns <= count; columns++)
        {
            int rows = (count + columns - 1) / columns;
            float scale = MathF.Min(1f, MathF.Min(GridArea.X / (columns * card.X), GridArea.Y / (rows * card.Y)));
            // The tolerance absorbs rounding. On a tie the smaller column count stays, except that
            // a single row, tested last, wins: four small cards that fit at full size in any
            // arrangement still end up side by side.
            if (scale > bestScale + 0.0001f || (rows == 1 && scale >= bestScale - 0.0001f))
            {
                bestScale = scale;
                bestColumns = columns;
            }
        }

        return (bestColumns, bestScale);
    }
}
