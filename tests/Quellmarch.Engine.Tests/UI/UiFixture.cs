/*
 * Creates headless hosts and simple UI objects, so that tests state just the sizes and positions
 * they care about. A host comes first, then a canvas, then rects and buttons parented under that
 * canvas or under one another; Button builds on Rect. Objects are centred on their parent unless a
 * test changes the anchors afterwards.
 */
using System.Numerics;
using Quellmarch.Engine.Core;
using Quellmarch.Engine.Hosting;
using Quellmarch.Engine.UI;

namespace Quellmarch.Engine.Tests.UI;

/// <summary>Builds small UI trees in code for the tests.</summary>
internal static class UiFixture
{
    public static HeadlessHost Host(int width = 1280, int height = 720) =>
        new(new WorldOptions { Seed = 0, ScreenWidth = width, ScreenHeight = height });

    public static Canvas Canvas(string name = "Canvas", int sortingOrder = 0, bool scaler = true)
    {
        SceneObject obj = SceneObject.Create(name);
        obj.AddComponent<RectTransform>();
        if (scaler)
        {
            obj.AddComponent<CanvasScaler>();
        }

        Canvas canvas = obj.AddComponent<Canvas>();
        canvas.sortingOrder = sortingOrder;
        return canvas;
    }

    public static RectTransform Rect(string name, Transform parent, Vector2 anchoredPosition, Vector2 size)
    {
        SceneObject obj = SceneObject.Create(name, parent);
        RectTransform rect = obj.AddComponent<RectTransform>();
        rect.sizeDelta = size;
        rect.AnchoredPosition = anchoredPosition;
        return rect;
    }

    /// <summary>
    /// The size is nullable because a Vector2 with other than default values cannot be a default
    /// argument; null gives 160 by 60 units.
    /// </summary>
    public static Button Button(string name, Transform parent, Vector2 anchoredPosition, Vector2? size = null)
    {
        RectTransform rect = Rect(name, parent, anchoredPosition, size ?? new Vector2(160f, 60f));
        rect.SceneObject.AddComponent<Image>();
        return rect.SceneObject.AddComponent<Button>();
    }
}
