using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Quellmarch.Desktop.Text;

/// <summary>
/// A render target holding short texts drawn whole: a number's glyphs (or its outline's) become one quad of
/// this page, blended once, which paints what the glyphs blended one by one painted. Images are added in rows
/// before a frame's batch opens; when the page is full it is emptied and filled again, at most once a second,
/// so a screen with more short texts than fit draws the rest glyph by glyph instead of redrawing the page.
/// </summary>
internal sealed class TextImagePage : IDisposable
{
    public const int MaxWidth = 256;
    public const int MaxHeight = 128;

    private const int Size = 512;
    private const int Gap = 1;
    private const int FramesBetweenRefills = 60;

    private readonly GraphicsDevice device;
    private RenderTarget2D? target;
    private SpriteBatch? batch;
    private int x;
    private int y;
    private int rowHeight;
    private int framesSinceEmptied = FramesBetweenRefills;
    private bool bound;
    private int cleared = -1;

    public TextImagePage(GraphicsDevice device) => this.device = device;

    public Texture2D? Texture => target;

    /// <summary>Counts the fillings: an image drawn in an earlier one is gone.</summary>
    public int Generation { get; private set; }

    public static bool Fits(GlyphRun run) => run.CanBeImage && run.Bounds.Width <= MaxWidth && run.Bounds.Height <= MaxHeight;

    public bool Holds(GlyphRun run) => target is not null && run.ImageGeneration == Generation;

    /// <summary>Draws each run into the page; a run that finds no room stays as it was.</summary>
    public void Add(List<GlyphRun> runs)
    {
        framesSinceEmptied++;
        if (runs.Count == 0)
        {
            return;
        }

        bool opened = false;
        foreach (GlyphRun run in runs)
        {
            run.AwaitsImage = false;
            if (Holds(run) || !Fits(run))
            {
                continue;
            }

            if (!Place(run.Bounds.Size, out Point at))
            {
                if (framesSinceEmptied < FramesBetweenRefills)
                {
                    continue;
                }

                if (opened)
                {
                    batch!.End();
                }

                Empty();
                opened = false;
                if (!Place(run.Bounds.Size, out at))
                {
                    continue;
                }
            }

            if (!opened)
            {
                Open();
                opened = true;
            }

            run.DrawImage(batch!, at);
            run.ImageSlot = new Rectangle(at, run.Bounds.Size);
            run.ImageGeneration = Generation;
        }

        if (opened)
        {
            batch!.End();
        }

        if (bound)
        {
            device.SetRenderTarget(null);
            bound = false;
        }

        runs.Clear();
    }

    public void Dispose()
    {
        target?.Dispose();
        batch?.Dispose();
    }

    private void Open()
    {
        if (target is null)
        {
            target = new RenderTarget2D(device, Size, Size, false, SurfaceFormat.Color, DepthFormat.None, 0, RenderTargetUsage.PreserveContents);
            batch = new SpriteBatch(device);
        }

        if (!bound)
        {
            device.SetRenderTarget(target);
            bound = true;
        }

        if (cleared != Generation)
        {
            device.Clear(Color.Transparent);
            cleared = Generation;
        }

        batch!.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.PointClamp, DepthStencilState.None, RasterizerState.CullNone);
    }

    private void Empty()
    {
        Generation++;
        framesSinceEmptied = 0;
        x = 0;
        y = 0;
        rowHeight = 0;
    }

    private bool Place(Point size, out Point at)
    {
        if (x + size.X + Gap > Size)
        {
            x = 0;
            y += rowHeight;
            rowHeight = 0;
        }

        at = new Point(x, y);
        if (y + size.Y + Gap > Size || size.X + Gap > Size)
        {
            return false;
        }

        x += size.X + Gap;
        rowHeight = Math.Max(rowHeight, size.Y + Gap);
        return true;
    }
}
