using System.Numerics;
using Quellmarch.Engine.Core;
using Quellmarch.Engine.Maths;
using Quellmarch.Engine.Rendering;

namespace Quellmarch.Engine.UI;

/// <summary>
/// The frame drawn around the selected widget while the player steers with the keyboard or a gamepad, so the
/// focus is plain on any background. It is drawn with the widget's canvas, so canvases above cover it.
/// </summary>
internal static class FocusRing
{
    /// <summary>Thickness and gap to the widget, in pixels at the 720-pixel reference height.</summary>
    private const float Thickness = 4f;
    private const float Gap = 4f;
    private const float ReferenceHeight = 720f;

    public static readonly Color Color = new(1f, 0.84f, 0.25f, 1f);

    /// <summary>Draws the frame around <paramref name="selected"/> if it is shown.</summary>
    public static void Emit(DrawList list, SceneObject selected, float screenHeight)
    {
        if (!selected.ActiveInHierarchy || selected.IsDestroyed || selected.GetComponent<RectTransform>() is not { } rect
            || !CanvasGroup.AllowsRaycasts(selected) || VisibleAlpha(selected) <= 0f)
        {
            return;
        }

        float unit = MathF.Max(1f, screenHeight / ReferenceHeight);
        float t = Thickness * unit;
        float gap = Gap * unit;
        Rect up = rect.ScreenRect;
        float left = up.X - gap - t;
        float top = screenHeight - up.YMax - gap - t;
        float width = up.Width + (2f * (gap + t));
        float height = up.Height + (2f * (gap + t));
        Bar(list, left, top, width, t, selected);
        Bar(list, left, top + height - t, width, t, selected);
        Bar(list, left, top + t, t, height - (2f * t), selected);
        Bar(list, left + width - t, top + t, t, height - (2f * t), selected);
    }

    private static float VisibleAlpha(SceneObject obj)
    {
        float alpha = 1f;
        for (Transform? node = obj.Transform; node is not null; node = node.Parent)
        {
            if (node.SceneObject.GetComponent<CanvasGroup>() is { } group && group.IsActiveAndEnabled)
            {
                alpha *= group.alpha;
            }
        }

        return alpha;
    }

    private static void Bar(DrawList list, float x, float y, float width, float height, SceneObject owner) =>
        list.Add(new DrawCommand
        {
            Kind = DrawKind.Quad,
            Transform = new Matrix3x2(width, 0f, 0f, height, x, y),
            Color = Color,
            Source2 = owner,
        });
}
