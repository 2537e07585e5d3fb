using Quellmarch.Desktop.Tests.EndToEnd;

namespace Quellmarch.Desktop.Tests.UI;

/// <summary>
/// The text drawn in one area of a screenshot. Each pixel's coverage is how far it lies from the
/// background colour toward the text colour; that gives the ink's bounding box and how wide the glyphs'
/// edges are. Text rasterised at the size it is shown has edges of about one partly covered pixel;
/// text drawn smaller and scaled up, or blurred, has ramps two or more pixels wide.
/// </summary>
public sealed class TextInk
{
    private const float InkCoverage = 0.5f;
    private const float EdgeCoverage = 0.2f;
    private const float SolidCoverage = 0.8f;

    private readonly float[,] coverage;

    private TextInk(float[,] coverage)
    {
        this.coverage = coverage;
        int left = int.MaxValue, top = int.MaxValue, right = int.MinValue, bottom = int.MinValue;
        for (int y = 0; y < coverage.GetLength(0); y++)
        {
            for (int x = 0; x < coverage.GetLength(1); x++)
            {
                float c = coverage[y, x];
                SolidPixels += c >= SolidCoverage ? 1 : 0;
                if (c >= InkCoverage)
                {
                    (left, right, top, bottom) = (Math.Min(left, x), Math.Max(right, x), Math.Min(top, y), Math.Max(bottom, y));
                }
            }
        }

        (Left, Top, Right, Bottom) = (left, top, right, bottom);
        MeanEdgeWidth = EdgeWidth();
    }

    /// <summary>The ink's box, inclusive pixel columns and rows of the screenshot; meaningless unless <see cref="Found"/>.</summary>
    public int Left { get; private set; }

    public int Top { get; private set; }

    public int Right { get; private set; }

    public int Bottom { get; private set; }

    public bool Found => Right >= Left;

    public int Width => Right - Left + 1;

    public int Height => Bottom - Top + 1;

    public float CentreX => (Left + Right + 1) / 2f;

    public float CentreY => (Top + Bottom + 1) / 2f;

    /// <summary>Pixels (nearly) in the text colour.</summary>
    public int SolidPixels { get; }

    /// <summary>Partly covered pixels per edge between background and solid ink, along rows and columns.</summary>
    public float MeanEdgeWidth { get; }

    public static TextInk Measure(PngImage image, WindowRect area, (byte R, byte G, byte B) text, (byte R, byte G, byte B) background)
    {
        int x0 = Math.Max(0, (int)MathF.Floor(area.X)), y0 = Math.Max(0, (int)MathF.Floor(area.Y));
        int x1 = Math.Min(image.Width, (int)MathF.Ceiling(area.Right)), y1 = Math.Min(image.Height, (int)MathF.Ceiling(area.Bottom));
        float dr = text.R - background.R, dg = text.G - background.G, db = text.B - background.B;
        float length2 = (dr * dr) + (dg * dg) + (db * db);
        var coverage = new float[Math.Max(0, y1 - y0), Math.Max(0, x1 - x0)];
        for (int y = y0; y < y1; y++)
        {
            for (int x = x0; x < x1; x++)
            {
                (byte r, byte g, byte b) = image[x, y];
                coverage[y - y0, x - x0] = (((r - background.R) * dr) + ((g - background.G) * dg) + ((b - background.B) * db)) / length2;
            }
        }

        var ink = new TextInk(coverage);
        if (ink.Found)
        {
            ink.Left += x0;
            ink.Right += x0;
            ink.Top += y0;
            ink.Bottom += y0;
        }

        return ink;
    }

    public override string ToString() => Found
        ? FormattableString.Invariant($"ink ({Left}, {Top})..({Right}, {Bottom}), {SolidPixels} pixels solid, edges {MeanEdgeWidth:0.##} px")
        : "no ink";

    private float EdgeWidth()
    {
        int rows = coverage.GetLength(0), columns = coverage.GetLength(1);
        int edges = 0, partial = 0;
        for (int y = 0; y < rows; y++)
        {
            Scan(columns, x => coverage[y, x], ref edges, ref partial);
        }

        for (int x = 0; x < columns; x++)
        {
            Scan(rows, y => coverage[y, x], ref edges, ref partial);
        }

        return edges == 0 ? float.PositiveInfinity : partial / (float)edges;
    }

    /// <summary>Counts the runs of partly covered pixels that lead from background to solid ink or back.</summary>
    private static void Scan(int length, Func<int, float> at, ref int edges, ref int partial)
    {
        int last = -1, run = 0;
        for (int i = 0; i < length; i++)
        {
            float c = at(i);
            int kind = c < EdgeCoverage ? 0 : c >= SolidCoverage ? 2 : 1;
            if (kind == 1)
            {
                run++;
                continue;
            }

            if (last >= 0 && last != kind)
            {
                edges++;
                partial += run;
            }

            last = kind;
            run = 0;
        }
    }
}
