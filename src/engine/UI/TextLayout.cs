/*
 * Turns a label's text into positioned, single-style runs. Build drives one pass: Parse strips the
 * tags into plain characters with a style index for each, BreakLines splits those into index
 * ranges, and EmitRuns measures and aligns the pieces. With best fit on, Fits repeats the line
 * breaking at smaller sizes before the final pass. The steps share the buffers below and overwrite
 * them, so the order matters, and an instance holds the result of its latest Build only.
 */
using System.Text;
using Quellmarch.Engine.Maths;

namespace Quellmarch.Engine.UI;

/// <summary>
/// Breaks a label's text into styled runs: parses the simple tags (<c>&lt;color=#RRGGBB&gt;</c>, <c>&lt;b&gt;</c>
/// and their closing tags), wraps at spaces and between wide characters (never before closing or after
/// opening punctuation, see <see cref="LineBreakRules"/>), and aligns the lines.
/// Runs only when what it depends on changes.
/// </summary>
internal sealed class TextLayout
{
    private readonly StringBuilder plain = new();
    /// <summary>
    /// Runs parallel to plain: entry i is the index into styles for character i, so both must grow
    /// together.
    /// </summary>
    private readonly List<int> styleOfChar = [];
    private readonly List<(Color? Color, bool Bold)> styles = [];
    /// <summary>
    /// Each end is exclusive, and the indexes count characters of plain, not of the tagged source.
    /// </summary>
    private readonly List<(int Start, int End)> lines = [];
    private readonly List<float> charWidths = [];
    private readonly Stack<Color> colorStack = new();
    private string source = string.Empty;

    public List<TextRun> Runs { get; } = [];

    /// <summary>The size the text was laid out at (smaller than asked when best fit shrank it).</summary>
    public float PixelSize { get; private set; }

    public int LineCount => lines.Count;

    public void Build(string text, bool rich, bool bold, float pixelSize, float minPixelSize, bool bestFit, bool wrap,
        float width, float height, TextAnchor alignment, ITextMeasurer measurer)
    {
        // Parsing does not depend on the size, so it happens once, while line breaking may repeat
        // for each size tried.
        Parse(text, rich, bold);
        float size = MathF.Max(pixelSize, 1f);
        if (bestFit)
        {
            // The floor is at least 1 and never above the starting size, so the loop can only
            // shrink the text.
            float floor = MathF.Max(1f, MathF.Min(minPixelSize, size));
            while (size > floor && !Fits(size, wrap, width, height, measurer))
            {
                // Each step takes off 5 percent but at least one pixel, which guarantees the loop
                // ends: 40 goes to 38, while 12 goes to 11. At the floor the size is accepted even
                // if the text still overflows.
                size = MathF.Max(floor, size - MathF.Max(1f, size * 0.05f));
            }
        }

        PixelSize = size;
        // Needed even after best fit, because without it, or when the loop stops at the floor, the
        // lines have not been broken at this size.
        BreakLines(size, wrap, width, measurer);
        EmitRuns(size, width, height, alignment, measurer);
    }

    private bool Fits(float size, bool wrap, float width, float height, ITextMeasurer measurer)
    {
        BreakLines(size, wrap, width, measurer);
        if (lines.Count * measurer.LineHeight(size) > height + 0.01f)
        {
            return false;
        }

        // Wrapping alone does not ensure the width: with wrap off, or where no break is allowed, a
        // line can still be too wide.
        foreach ((int start, int end) in lines)
        {
            if (LineWidth(start, end) > width + 0.01f)
            {
                return false;
            }
        }

        return true;
    }

    private void Parse(string text, bool rich, bool bold)
    {
        plain.Clear();
        styleOfChar.Clear();
        styles.Clear();
        colorStack.Clear();
        source = text;
        int boldDepth = 0;
        // Style 0 is the label's own look, used until the first tag is recognised.
        styles.Add((null, bold));
        int current = 0;
        for (int i = 0; i < text.Length; i++)
        {
            if (rich && text[i] == '<' && TryTag(text, i, colorStack, ref boldDepth, out int tagEnd))
            {
                Color? c = colorStack.Count > 0 ? colorStack.Peek() : null;
                // Each recognised tag adds a new style entry, so runs split at tags even when the
                // look stays the same.
                styles.Add((c, bold || boldDepth > 0));
                current = styles.Count - 1;
                // Lands on the closing bracket, and the loop's increment then steps past it.
                i = tagEnd;
                continue;
            }

            plain.Append(text[i]);
            styleOfChar.Add(current);
        }
    }

    /// <summary>
    /// Changes the colour stack or the bold depth only when it returns true. Anything else, such as
    /// an unknown tag or a colour that does not parse, returns false, and Parse keeps its
    /// characters as visible text.
    /// </summary>
    private static bool TryTag(string text, int at, Stack<Color> colors, ref int boldDepth, out int end)
    {
        end = text.IndexOf('>', at);
        if (end < 0)
        {
            return false;
        }

        ReadOnlySpan<char> tag = text.AsSpan(at + 1, end - at - 1);
        if (tag.Equals("b", StringComparison.OrdinalIgnoreCase))
        {
            boldDepth++;
            return true;
        }

        if (tag.Equals("/b", StringComparison.OrdinalIgnoreCase))
        {
            // A stray closing tag is swallowed but cannot take the depth below zero, so a later
            // opening tag still works.
            boldDepth = Math.Max(0, boldDepth - 1);
            return true;
        }

        if (tag.Equals("/color", StringComparison.OrdinalIgnoreCase))
        {
            colors.TryPop(out _);
            return true;
        }

        if (tag.StartsWith("color=", StringComparison.OrdinalIgnoreCase)
            && Color.TryParseHex(tag[6..].Trim('"').ToString(), out Color parsed))
        {
            colors.Push(parsed);
            return true;
        }

        return false;
    }

    private void BreakLines(float size, bool wrap, float width, ITextMeasurer measurer)
    {
        lines.Clear();
        charWidths.Clear();
        for (int i = 0; i < plain.Length; i++)
        {
            char c = plain[i];
            // Widths are taken one character at a time in that character's own weight, and Fits
            // and wrapping add them up. The list stays parallel to plain, which is why a newline
            // gets a zero entry.
            charWidths.Add(c == '\n' ? 0f : measurer.MeasureWidth([c], size, styles[styleOfChar[i]].Bold));
        }

        int lineStart = 0;
        // The index where the next line could start, or -1 when the current line has offered no
        // break yet.
        int lastBreak = -1;
        float lineWidth = 0f;
        for (int i = 0; i < plain.Length; i++)
        {
            char c = plain[i];
            if (c == '\n')
            {
                AddLine(lineStart, i);
                lineStart = i + 1;
                lastBreak = -1;
                lineWidth = 0f;
                continue;
            }

            // A closing mark that no earlier break can carry stays on the full line rather than start the next.
            bool mustBreak = lastBreak > lineStart || LineBreakRules.CanBreakBefore(plain, i);
            // A space never triggers a wrap, since AddLine trims it from the line's end. With
            // width 50 and every character 10 wide, "aaa bbb" overflows at index 5. The last break
            // is 4, so the first line becomes "aaa" and the second starts at index 4 with width 10
            // already used.
            if (wrap && i > lineStart && c != ' ' && lineWidth + charWidths[i] > width && mustBreak)
            {
                // Without an earlier break the word itself is split before the current character.
                int breakAt = lastBreak > lineStart ? lastBreak : i;
                AddLine(lineStart, breakAt);
                lineStart = breakAt;
                while (lineStart < plain.Length && plain[lineStart] == ' ')
                {
                    lineStart++;
                }

                lastBreak = -1;
                lineWidth = 0f;
                for (int k = lineStart; k < i; k++)
                {
                    lineWidth += charWidths[k];
                }
            }

            lineWidth += charWidths[i];
            bool between = c == ' ' || ApproximateTextMeasurer.IsWide(c) || (i + 1 < plain.Length && ApproximateTextMeasurer.IsWide(plain[i + 1]));
            if (between && (c == ' ' || LineBreakRules.CanBreakBefore(plain, i + 1)))
            {
                lastBreak = i + 1;
            }
        }

        // Adds the last line even when it is empty, so empty text still counts as one line.
        AddLine(lineStart, plain.Length);
    }

    private void AddLine(int start, int end)
    {
        while (end > start && plain[end - 1] == ' ')
        {
            end--;
        }

        lines.Add((start, end));
    }

    private float LineWidth(int start, int end)
    {
        float w = 0f;
        for (int i = start; i < end; i++)
        {
            w += charWidths[i];
        }

        return w;
    }

    private void EmitRuns(float size, float width, float height, TextAnchor alignment, ITextMeasurer measurer)
    {
        Runs.Clear();
        float lineHeight = measurer.LineHeight(size);
        float total = lines.Count * lineHeight;
        // The alignment value is read as a three by three grid: 5 gives column 2 and row 1, which
        // is right-aligned and vertically centred.
        int column = (int)alignment % 3;
        int row = (int)alignment / 3;
        float top = row switch
        {
            0 => 0f,
            1 => (height - total) / 2f,
            _ => height - total,
        };

        for (int n = 0; n < lines.Count; n++)
        {
            (int start, int end) = lines[n];
            float y = top + (n * lineHeight);
            float lineWidth = 0f;
            int firstRun = Runs.Count;
            int runStart = start;
            for (int i = start; i <= end; i++)
            {
                // The end test comes first because end may lie one past the last character.
                if (i == end || styleOfChar[i] != styleOfChar[runStart])
                {
                    if (i > runStart)
                    {
                        (Color? color, bool runBold) = styles[styleOfChar[runStart]];
                        // A plain text in one run is the label's own string; only pieces need making.
                        string piece = i - runStart == source.Length ? source : plain.ToString(runStart, i - runStart);
                        float w = measurer.MeasureWidth(piece, size, runBold);
                        Runs.Add(new TextRun(piece, lineWidth, y, w, runBold, color));
                        lineWidth += w;
                    }

                    runStart = i;
                }
            }

            // The shift waits until the whole line is measured, since centring and right alignment
            // need its full width.
            float shift = column switch
            {
                0 => 0f,
                1 => (width - lineWidth) / 2f,
                _ => width - lineWidth,
            };

            for (int r = firstRun; r < Runs.Count; r++)
            {
                Runs[r] = Runs[r] with { X = Runs[r].X + shift };
            }
        }
    }
}
