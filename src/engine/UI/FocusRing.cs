using Quellmarch.Engine.Maths;
using Quellmarch.Engine.Rendering;

namespace Quellmarch.Engine.UI;

/// <summary>The bright frame drawn around the widget that has the keyboard focus; a tint alone is too faint to find.</summary>
internal static class FocusRing
{
    private const float Thickness = 4f;
    private const float Gap = 3f;
    private static readonly Color Gold = new(1f, 0.86f, 0.25f, 1f);
    private static readonly Color Shadow = new(0.08f, 0.05f, 0.12f, 0.85f);

    public static void Emit(DrawList list, in UiDrawContext context)
    {
        System.Numerics.Vector2 scale = context.PixelScale;
        float ux = 1f / MathF.Max(scale.X, 1e-3f);
        float uy = 1f / MathF.Max(scale.Y, 1e-3f);
        Rect r = context.Rect;
        EmitFrame(list, context, r, (Gap + Thickness + 1f) * ux, (Gap + Thickness + 1f) * uy, (Thickness + 2f) * ux, (Thickness + 2f) * uy, Shadow);
        EmitFrame(list, context, r, (Gap + Thickness) * ux, (Gap + Thickness) * uy, Thickness * ux, Thickness * uy, Gold);
    }

    /// <summary>Four bars of width <paramref name="tx"/>/<paramref name="ty"/> whose outer edge lies <paramref name="ox"/>/<paramref name="oy"/> outside <paramref name="r"/>.</summary>
    private static void EmitFrame(DrawList list, in UiDrawContext context, Rect r, float ox, float oy, float tx, float ty, Color color)
    {
        float x0 = r.X - ox, y0 = r.Y - oy, x1 = r.XMax + ox, y1 = r.YMax + oy;
        Bar(list, context, new Rect(x0, y0, x1 - x0, ty), color);
        Bar(list, context, new Rect(x0, y1 - ty, x1 - x0, ty), color);
        Bar(list, context, new Rect(x0, y0 + ty, tx, y1 - y0 - (2f * ty)), color);
        Bar(list, context, new Rect(x1 - tx, y0 + ty, tx, y1 - y0 - (2f * ty)), color);
    }

    private static void Bar(DrawList list, in UiDrawContext context, Rect area, Color color) =>
        list.Add(new DrawCommand
        {
            Kind = DrawKind.Quad,
            Source = default,
            Transform = context.QuadTransform(area),
            Color = color,
        });
}
