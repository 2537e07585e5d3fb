/*
 * Turns a list of world points into screen-space quads, one for each pair of neighbours that are
 * apart and on screen. Draw works out every segment afresh from the public fields, so changes to
 * points, widths or gradient show at the next draw. The end colour setters write into the gradient
 * object itself, so renderers given the same Gradient change together.
 */
using System.Numerics;
using Quellmarch.Engine.Maths;

namespace Quellmarch.Engine.Rendering;

/// <summary>
/// A polyline through world-space points, drawn as one quad per segment. Width goes from
/// <see cref="startWidth"/> to <see cref="endWidth"/> and colour along <see cref="colorGradient"/>; each segment
/// takes the values at its middle.
/// </summary>
public sealed class LineRenderer : Renderer
{
    public float startWidth = 1f;

    public float endWidth = 1f;

    public Gradient colorGradient = new();

    public List<Vector3> points = [];

    public int positionCount
    {
        get => points.Count;
        set
        {
            // A negative count empties the line. Points added by growing sit at the world origin
            // until they are set.
            int count = Math.Max(0, value);
            if (points.Count > count)
            {
                points.RemoveRange(count, points.Count - count);
            }

            while (points.Count < count)
            {
                points.Add(Vector3.Zero);
            }
        }
    }

    /// <summary>Sets the colour of both ends, keeping the alpha keys' times.</summary>
    public Color startColor
    {
        get => colorGradient.Evaluate(0f);
        set => SetEnd(0, value);
    }

    public Color endColor
    {
        get => colorGradient.Evaluate(1f);
        set => SetEnd(1, value);
    }

    public void SetPosition(int index, Vector3 position)
    {
        if (index >= 0 && index < points.Count)
        {
            points[index] = position;
        }
        else
        {
            Logging.Log.Warning($"{this}: SetPosition index {index} outside 0..{points.Count - 1}");
        }
    }

    /// <summary>
    /// Unlike SetPosition, a bad index gives zero without a warning.
    /// </summary>
    public Vector3 GetPosition(int index) => index >= 0 && index < points.Count ? points[index] : Vector3.Zero;

    public void SetPositions(IReadOnlyList<Vector3> positions)
    {
        points.Clear();
        for (int i = 0; i < positions.Count; i++)
        {
            points.Add(positions[i]);
        }
    }

    internal override void Draw(in CameraView view, DrawList list)
    {
        // With no points or one this is -1 or 0, so the loop draws nothing.
        int segments = points.Count - 1;
        for (int i = 0; i < segments; i++)
        {
            Vector2 a = Vector2.Transform(new Vector2(points[i].X, points[i].Y), view.WorldToScreen);
            Vector2 b = Vector2.Transform(new Vector2(points[i + 1].X, points[i + 1].Y), view.WorldToScreen);
            Vector2 along = b - a;
            float length = along.Length();
            // Coinciding points have no direction, and dividing by their length below would give
            // NaN.
            if (length <= 0f)
            {
                continue;
            }

            // Counts segments, not distance: three segments sample at 1/6, 1/2 and 5/6 however
            // long each one is.
            float t = (i + 0.5f) / segments;
            float width = (startWidth + ((endWidth - startWidth) * t)) * view.PixelsPerUnit;
            // A right-angle turn of the segment, scaled to the width in pixels. For along (10, 0)
            // and width 4 it is (0, 4), and the origin moves back by (0, 2) to centre the quad on
            // the line.
            Vector2 across = new Vector2(-along.Y, along.X) / length * width;
            Vector2 origin = a - (across / 2f);
            Matrix3x2 quad = new(along.X, along.Y, across.X, across.Y, origin.X, origin.Y);
            if (!view.IsOnScreen(quad))
            {
                continue;
            }

            SpriteTint.Resolve(null, material, out Color overlay, out float amount);
            // Texture is left null, which makes this a solid quad.
            list.Add(new DrawCommand
            {
                Kind = DrawKind.Quad,
                Transform = quad,
                Color = colorGradient.Evaluate(t),
                Overlay = overlay,
                OverlayAmount = amount,
                Source2 = this,
            });
        }
    }

    private void SetEnd(int end, Color value)
    {
        int index = end == 0 ? 0 : colorGradient.colorKeys.Count - 1;
        // Each end needs its own key, or setting one would recolour both. The two white
        // replacements discard the colour of a lone key.
        if (colorGradient.colorKeys.Count < 2)
        {
            colorGradient.colorKeys.Clear();
            colorGradient.colorKeys.Add(new GradientColorKey(Color.White, 0f));
            colorGradient.colorKeys.Add(new GradientColorKey(Color.White, 1f));
            index = end == 0 ? 0 : 1;
        }

        // Alpha is set to 1 here because Evaluate ignores it; the value's opacity goes to the
        // alpha key below.
        colorGradient.colorKeys[index] = colorGradient.colorKeys[index] with { color = value with { A = 1f } };
        int alphaIndex = end == 0 ? 0 : colorGradient.alphaKeys.Count - 1;
        // A single alpha key serves both ends, so setting either changes the whole line's opacity.
        // With no alpha keys the opacity is dropped and the line stays opaque.
        if (colorGradient.alphaKeys.Count > 0)
        {
            colorGradient.alphaKeys[alphaIndex] = colorGradient.alphaKeys[alphaIndex] with { alpha = value.A };
        }
    }
}
