/*
 * Builds the modal dialogs of the login, compliance and video code from images, labels and
 * buttons. Node creates and places a bare object, and Panel, Text and Button add their widgets to
 * it. Callers start from LocalDialogs.Open, which calls Panel, fill the panel, then pass the
 * result to LocalDialogs.Show, which spawns it and sets its focus.
 */
using System.Numerics;
using Quellmarch.Engine.Content;
using Quellmarch.Engine.Core;
using Quellmarch.Engine.Maths;
using Quellmarch.Engine.UI;

namespace Quellmarch.Engine.Platform.Local;

/// <summary>Builds the stand-in's dialogs out of the engine's widgets, in canvas units of a 1280 × 720 reference.</summary>
internal sealed class DialogUi(World world)
{
    private static readonly Color Backdrop = new(0f, 0f, 0f, 0.65f);

    /// <summary>
    /// Returns the full-size backdrop, not the box: callers put their content under its child and
    /// find that by the name "Panel", so renaming the child breaks their lookups.
    /// </summary>
    public SceneObject Panel(Transform canvas, string name, Vector2 size)
    {
        SceneObject root = Node(name, canvas, Vector2.Zero, Vector2.Zero, stretch: true);
        root.AddComponent<Image>().color = Backdrop;
        SceneObject panel = Node("Panel", root.Transform, size, Vector2.Zero);
        Image image = panel.AddComponent<Image>();
        image.sprite = Sprite("Sprites/UI/panel");
        image.type = ImageType.Sliced;
        return root;
    }

    public Label Text(Transform parent, string name, string text, Vector2 size, Vector2 position, float fontSize, bool bold = false)
    {
        SceneObject obj = Node(name, parent, size, position);
        Label label = obj.AddComponent<Label>();
        label.text = text;
        label.fontSize = fontSize;
        label.bold = bold;
        label.alignment = TextAnchor.MiddleCenter;
        label.color = new Color(0.16f, 0.12f, 0.1f);
        return label;
    }

    public Button Button(Transform parent, string name, string text, Vector2 size, Vector2 position, Action onClick)
    {
        SceneObject obj = Node(name, parent, size, position);
        Image image = obj.AddComponent<Image>();
        image.sprite = Sprite("Sprites/UI/button");
        image.type = ImageType.Sliced;
        Button button = obj.AddComponent<Button>();
        button.onClick.AddListener(onClick);
        Label label = Text(obj.Transform, "Text", text, size, Vector2.Zero, 24f, bold: true);
        // Text has just set its dark colour, so white has to be assigned after that call.
        label.color = Color.White;
        label.bestFit = true;
        return button;
    }

    public SceneObject Node(string name, Transform parent, Vector2 size, Vector2 position, bool stretch = false)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent, false);
        RectTransform rect = obj.AddComponent<RectTransform>();
        // Anchors on opposite corners of the parent tie the object to the parent's size, which is
        // why Panel passes a zero size for the backdrop.
        if (stretch)
        {
            rect.anchorMin = Vector2.Zero;
            rect.anchorMax = Vector2.One;
        }

        rect.sizeDelta = size;
        rect.AnchoredPosition = position;
        return obj;
    }

    public Sprite? Sprite(string path) => world.Resources.Load<Sprite>(path);
}
