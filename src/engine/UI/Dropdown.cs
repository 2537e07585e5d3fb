/*
 * Keeps a chosen index in step with a caption and builds a popup list on demand. A click or submit
 * goes through Toggle to Show, which creates the blocker and list; an item's click goes to Choose,
 * which stores the index, closes the popup and takes the selection back. The popup hangs under the
 * outermost canvas rather than the dropdown, so Hide must destroy it explicitly.
 */
using System.Numerics;
using Quellmarch.Engine.Content;
using Quellmarch.Engine.Core;
using Quellmarch.Engine.Maths;

namespace Quellmarch.Engine.UI;

/// <summary>
/// A button that shows its chosen option in <see cref="captionText"/> and, when pressed, opens a list of
/// <see cref="options"/> below itself ("Dropdown List", items "Item 0", "Item 1", …, above a full-window
/// "Dropdown Blocker" that closes it). Choosing an item sets <see cref="Value"/> and closes the list.
/// </summary>
public sealed class Dropdown : Selectable, IPointerClickHandler, ISubmitHandler
{
    public List<string> options = [];
    public Label? captionText;
    public float itemHeight = 40f;
    public Color listColor = new(0.12f, 0.12f, 0.16f, 0.95f);
    public Color itemTextColor = Color.White;
    public ActionList<int> onValueChanged = new();

    [Serialized]
    private int value;

    private SceneObject? list;
    private SceneObject? blocker;

    public int Value
    {
        get => value;
        set => Set(value, true);
    }

    /// <summary>
    /// The list can be destroyed from elsewhere while this reference remains, hence both checks.
    /// </summary>
    public bool IsExpanded => list is not null && !list.IsDestroyed;

    public void SetValueWithoutNotify(int newValue) => Set(newValue, false);

    /// <summary>Shows the chosen option's text in the caption.</summary>
    public void RefreshShownValue()
    {
        // Call this after editing options directly, since a plain list raises no notification. An
        // index outside the options shows an empty caption.
        if (captionText is not null)
        {
            captionText.text = value >= 0 && value < options.Count ? options[value] : string.Empty;
        }
    }

    public void OnPointerClick(PointerEventData eventData) => Toggle();

    public void OnSubmit() => Toggle();

    public void Show()
    {
        if (IsExpanded || !IsInteractable() || FindRootCanvas() is not { } canvas)
        {
            return;
        }

        // Layout runs before the dropdown's size and rectangle are read below to place the list.
        World!.Ui.LayoutAll();
        blocker = SceneObject.Create("Dropdown Blocker", canvas.Transform);
        RectTransform.Of(blocker).Stretch();
        blocker.AddComponent<Image>().color = Color.Clear;
        Button closer = blocker.AddComponent<Button>();
        closer.navigable = false;
        closer.onClick.AddListener(Hide);

        list = SceneObject.Create("Dropdown List", canvas.Transform);
        RectTransform listRect = RectTransform.Of(list);
        Vector2 size = RectTransform.Size;
        listRect.pivot = new Vector2(0.5f, 1f);
        // As wide as the dropdown and tall enough for all the items: 3 options at 40 give 120.
        listRect.sizeDelta = new Vector2(size.X, itemHeight * options.Count);
        Rect own = RectTransform.LocalRect;
        // Puts the list's top-centre pivot at the middle of the dropdown's lower edge, through
        // world space because the two have different parents.
        list.Transform.Position = RectTransform.Transform.TransformPoint(new Vector3(own.Center.X, own.Y, 0f));
        list.AddComponent<Image>().color = listColor;
        Button? current = null;
        for (int i = 0; i < options.Count; i++)
        {
            Button item = AddItem(listRect, i);
            if (i == value)
            {
                current = item;
            }
        }

        World.Ui.LayoutAll();
        // Selects the item of the current value; with no options, current is null and the
        // selection is cleared.
        World.Ui.EventSystem.SetSelectedGameObject(current?.SceneObject);
    }

    public void Hide()
    {
        if (list is not null)
        {
            Destroy(list);
            // Cleared at once so that IsExpanded turns false and a later Show builds a new list.
            list = null;
        }

        if (blocker is not null)
        {
            Destroy(blocker);
            blocker = null;
        }
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        RefreshShownValue();
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        // Without this the list and blocker would stay on the canvas after the dropdown is
        // disabled.
        Hide();
    }

    private Button AddItem(RectTransform listRect, int index)
    {
        SceneObject item = SceneObject.Create(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"Item {index}"), listRect.Transform);
        RectTransform rect = RectTransform.Of(item);
        // Anchored along the parent's top edge, so a width delta of 0 fills the list and item 2 at
        // height 40 sits at -80.
        rect.anchorMin = new Vector2(0f, 1f);
        rect.anchorMax = Vector2.One;
        rect.pivot = new Vector2(0.5f, 1f);
        rect.sizeDelta = new Vector2(0f, itemHeight);
        rect.AnchoredPosition = new Vector2(0f, -itemHeight * index);
        item.AddComponent<Image>().color = listColor;
        Button button = item.AddComponent<Button>();
        // The lambda captures this call's own index parameter, so each item chooses its own
        // option.
        button.onClick.AddListener(() => Choose(index));

        SceneObject text = SceneObject.Create("Item Label", item.Transform);
        RectTransform.Of(text).Stretch();
        Label label = text.AddComponent<Label>();
        label.text = options[index];
        label.color = itemTextColor;
        label.alignment = TextAnchor.MiddleCenter;
        label.fontSize = captionText?.fontSize ?? itemHeight * 0.6f;
        return button;
    }

    private void Choose(int index)
    {
        // Listeners of onValueChanged run here, while the list is still open; choosing the current
        // option again raises nothing.
        Value = index;
        Hide();
        Select();
    }

    private void Toggle()
    {
        if (IsExpanded)
        {
            Hide();
        }
        else
        {
            Show();
        }
    }

    private void Set(int newValue, bool notify)
    {
        // With 3 options, 7 becomes 2. An empty list is handled apart because Math.Clamp throws
        // when the maximum is below the minimum.
        int clamped = options.Count == 0 ? 0 : Math.Clamp(newValue, 0, options.Count - 1);
        bool changed = clamped != value;
        value = clamped;
        // The caption is updated before listeners run, so they see the new text.
        RefreshShownValue();
        if (changed && notify)
        {
            onValueChanged.Invoke(clamped);
        }
    }

    private Canvas? FindRootCanvas()
    {
        Canvas? found = null;
        for (Transform? t = Transform; t is not null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<Canvas>() is { } c && c.IsActiveAndEnabled)
            {
                // Keeps climbing after a match, so the outermost active canvas wins over nested
                // ones.
                found = c;
            }
        }

        return found;
    }
}
