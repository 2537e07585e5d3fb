using FontStashSharp;
using FontStashSharp.Interfaces;
using Quellmarch.Engine.Logging;

namespace Quellmarch.Desktop.Text;

/// <summary>
/// The game's two faces (regular and bold Noto Sans SC, Chinese and Latin) as FontStashSharp font systems,
/// and their outlines (<see cref="OutlineFontSource"/>) for each outline width asked for. Glyphs are rasterised
/// at the exact pixel size asked for, so text is sharp at any window size. All of them put their glyphs on
/// one atlas page at a time, so a label's outline and its text, and bold beside regular, draw from one texture.
/// </summary>
public sealed class FontStashFonts : IDisposable
{
    public const string RegularPath = "Fonts/NotoSansSC-Regular.otf";
    public const string BoldPath = "Fonts/NotoSansSC-Bold.otf";

    private const int AtlasSize = 512;

    // Outline widths are kept to a ten-thousandth of the em: one system per width a label uses.
    private const float WidthSteps = 10_000f;

    private readonly FontSystem? regular;
    private readonly FontSystem? bold;
    private readonly string regularFile;
    private readonly string boldFile;
    private readonly Dictionary<(bool Bold, int Width), FontSystem> outlines = [];
    private readonly List<FontSystem> systems = [];
    private readonly SharedFaceLoader faces = new();
    private readonly float emScale = 1f;
    private FontAtlas? sharedAtlas;

    /// <summary>Loads the faces from the resource folder; a missing or broken file is logged and its text is skipped.</summary>
    public FontStashFonts(string resourcesRoot)
    {
        regularFile = Path.Combine(resourcesRoot, RegularPath);
        boldFile = Path.Combine(resourcesRoot, BoldPath);
        regular = Load(regularFile, regularFile, face => new PreparedFaceLoader(face));
        bold = Load(boldFile, boldFile, face => new PreparedFaceLoader(face));
        if (bold is null)
        {
            bold = regular;
            boldFile = regularFile;
        }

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
    public SpriteFontBase? Get(float pixelSize, bool boldFace) => (boldFace ? bold : regular)?.GetFont(FontSize(pixelSize));

    /// <summary>
    /// The outline of the face at an em size in pixels, <paramref name="widthPerEm"/> of the em wide; laid out
    /// exactly as <see cref="Get"/>'s face, so a text drawn with both at one position lines up.
    /// </summary>
    public SpriteFontBase? GetOutline(float pixelSize, bool boldFace, float widthPerEm)
    {
        var key = (boldFace && bold != regular, (int)MathF.Round(widthPerEm * WidthSteps));
        if (!outlines.TryGetValue(key, out FontSystem? system))
        {
            float widthPerFontSize = key.Item2 / WidthSteps / emScale;
            system = Load(key.Item1 ? boldFile : regularFile, key.Item1 ? BoldPath : RegularPath,
                face => new OutlineFontLoader(new PreparedFaceLoader(face), widthPerFontSize));
            if (system is null)
            {
                return null;
            }

            outlines[key] = system;
            ShareAtlas();
        }

        return system.GetFont(FontSize(pixelSize));
    }

    /// <summary>
    /// Puts every system on the newest atlas page: the one a system opened when the shared page ran full
    /// (the glyphs already on older pages stay where they are).
    /// </summary>
    public void ShareAtlas()
    {
        foreach (FontSystem system in systems)
        {
            if (system.CurrentAtlas is { } atlas && atlas != sharedAtlas)
            {
                sharedAtlas = atlas;
            }
        }

        if (sharedAtlas is null)
        {
            return;
        }

        foreach (FontSystem system in systems)
        {
            if (system.CurrentAtlas != sharedAtlas)
            {
                system.SetFontAtlas(sharedAtlas);
            }
        }
    }

    public void Dispose()
    {
        foreach (FontSystem system in systems)
        {
            system.Dispose();
        }

        faces.Dispose();
    }

    private float FontSize(float pixelSize) => MathF.Max(1f, MathF.Round(pixelSize * 4f) / 4f) * emScale;

    /// <summary>A font system on the face of <paramref name="file"/>, through the loader made for it; null (logged at <paramref name="path"/>) when the file cannot be loaded.</summary>
    private FontSystem? Load(string file, string path, Func<IFontSource, IFontLoader> loader)
    {
        try
        {
            IFontSource face = faces.Load(file);

            // A 512-pixel atlas page holds every glyph the menu and a fight show (a full one opens another):
            // the default 1024 pixels would keep 4 MB resident for nothing.
            var system = new FontSystem(new FontSystemSettings
            {
                FontResolutionFactor = 1f,
                KernelWidth = 0,
                KernelHeight = 0,
                TextureWidth = AtlasSize,
                TextureHeight = AtlasSize,
                FontLoader = loader(face),
            });
            system.AddFont(PreparedFaceLoader.NoBytes);
            systems.Add(system);
            return system;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or InvalidOperationException or InvalidDataException)
        {
            Log.Error($"Font \"{path}\" could not be loaded: {e.Message}");
            return null;
        }
    }
}
