using System.Numerics;
using Quellmarch.Engine.Maths;
using Quellmarch.Engine.Rendering;

namespace Quellmarch.Engine.UI;

/// <summary>
/// Text in its rectangle, in any mix of Chinese and Latin: wraps at the rectangle's width, aligns to one of
/// nine anchors, understands <c>&lt;color=#RRGGBB&gt;</c> and <c>&lt;b&gt;</c> when <see cref="richText"/> is on,
/// and can shrink itself to fit. Drawn at the exact pixel size of its canvas, so it stays crisp.
/// </summary>
public sealed class Label : Graphic
{
    public string text = string.Empty;

    /// <summary>Size in canvas units; scaled by the canvas to pixels.</summary>
    public float fontSize = 24f;

    public bool bold;
    public TextAnchor alignment = TextAnchor.UpperLeft;
    public bool richText = true;

    /// <summary>Break lines that would leave the rectangle; off keeps each line whole.</summary>
    public bool wrap = true;

    /// <summary>Shrink from <see cref="fontSize"/> down to <see cref="bestFitMinSize"/> until the text fits.</summary>
    public bool bestFit;

    public float bestFitMinSize = 10f;

    /// <summary>Outline thickness as a fraction of the font size (0.2 draws a line a tenth of the size wide).</summary>
    public float outlineWidth;

    public Color outlineColor = Color.Black;

    private readonly TextLayout layout = new();
    private string? laidText;
    private (float Size, float Width, float Height, TextAnchor Align, bool Rich, bool Bold, bool Wrap, bool Fit, float Min, ITextMeasurer? Measurer) laidKey;

    public Label()
    {
        raycastTarget = false;
    }

    /// <summary>Lines of the last layout.</summary>
    public int LineCount => layout.LineCount;

    /// <summary>The font size in pixels the last layout used (smaller than asked when best fit shrank the text).</summary>
    public float LaidOutPixelSize => layout.PixelSize;

    internal override void Emit(DrawList list, in UiDrawContext context)
    {
        Color tint = DrawColor(context.GroupAlpha);
        if (string.IsNullOrEmpty(text) || tint.A <= 0f || World is null)
        {
            return;
        }

        Vector2 pixelScale = context.PixelScale;
        Rect area = context.Rect;
        float width = area.Width * pixelScale.X;
        float height = area.Height * pixelScale.Y;
        float pixelSize = fontSize * pixelScale.Y;
        ITextMeasurer measurer = World.Ui.TextMeasurer;
        var key = (pixelSize, width, height, alignment, richText, bold, wrap, bestFit, bestFitMinSize * pixelScale.Y, (ITextMeasurer?)measurer);
        if (!ReferenceEquals(laidText, text) || key != laidKey)
        {
            layout.Build(text, richText, bold, pixelSize, key.Item9, bestFit, wrap, width, height, alignment, measurer);
            laidText = text;
            laidKey = key;
        }

        Vector2 topLeft = context.ToScreenDown(new Vector2(area.X, area.YMax));
        float outline = outlineWidth * layout.PixelSize * 0.5f;
        Color outlineTint = outlineColor with { A = outlineColor.A * tint.A };
        foreach (TextRun run in layout.Runs)
        {
            Color runColor = run.Color is { } c ? c with { A = c.A * tint.A } : tint;
            list.Add(new DrawCommand
            {
                Kind = DrawKind.Text,
                Text = run.Text,
                FontSize = layout.PixelSize,
                Bold = run.Bold,
                Color = runColor,
                OutlineColor = outlineTint,
                OutlineWidth = outline,
                Transform = Matrix3x2.CreateTranslation(topLeft.X + run.X, topLeft.Y + run.Y),
                Source2 = this,
            });
        }
    }
}
