using FontStashSharp;
using Quellmarch.Engine.Logging;

namespace Quellmarch.Desktop.Text;

/// <summary>
/// The game's two faces (regular and bold Noto Sans SC, Chinese and Latin) as FontStashSharp font systems.
/// Glyphs are rasterised at the exact pixel size asked for, so text is sharp at any window size.
/// </summary>
public sealed class FontStashFonts : IDisposable
{
    public const string RegularPath = "Fonts/NotoSansSC-Regular.otf";
    public const string BoldPath = "Fonts/NotoSansSC-Bold.otf";

    private const int AtlasSize = 512;

    private readonly FontSystem? regular;
    private readonly FontSystem? bold;
    private readonly float emScale = 1f;

    /// <summary>Loads the faces from the resource folder; a missing or broken file is logged and its text is skipped.</summary>
    public FontStashFonts(string resourcesRoot)
    {
        regular = Load(Path.Combine(resourcesRoot, RegularPath));
        bold = Load(Path.Combine(resourcesRoot, BoldPath)) ?? regular;

        // FontStashSharp sizes a face by ascent to descent; our sizes are ems, as in every layout tool.
        // An ideograph advances exactly one em, so it gives the ratio.
        float em = regular?.GetFont(100f).MeasureString("中").X ?? 0f;
        if (em > 1f)
        {
            emScale = 100f / em;
        }
    }

    public bool IsLoaded => regular is not null;

    /// <summary>The face at an em size in pixels; sizes are rounded to a quarter pixel so the glyph cache stays small.</summary>
    public SpriteFontBase? Get(float pixelSize, bool boldFace)
    {
        FontSystem? system = boldFace ? bold : regular;
        if (system is null)
        {
            return null;
        }

        float size = MathF.Max(1f, MathF.Round(pixelSize * 4f) / 4f);
        return system.GetFont(size * emScale);
    }

    public void Dispose()
    {
        if (bold != regular)
        {
            bold?.Dispose();
        }

        regular?.Dispose();
    }

    private static FontSystem? Load(string path)
    {
        try
        {
            // A 512-pixel atlas holds every glyph the menu and a fight show (a full one opens another page):
            // the default 1024 pixels would keep 4 MB per face resident for nothing.
            var system = new FontSystem(new FontSystemSettings
            {
                FontResolutionFactor = 1f,
                KernelWidth = 0,
                KernelHeight = 0,
                TextureWidth = AtlasSize,
                TextureHeight = AtlasSize,
            });
            system.AddFont(File.ReadAllBytes(path));
            return system;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or InvalidOperationException)
        {
            Log.Error($"Font \"{path}\" could not be loaded: {e.Message}");
            return null;
        }
    }
}
