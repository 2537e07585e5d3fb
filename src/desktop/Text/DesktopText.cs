using Quellmarch.Desktop.Rendering;
using Quellmarch.Engine.Core;

namespace Quellmarch.Desktop.Text;

/// <summary>
/// Puts the real fonts into a world and its renderer: labels are measured and drawn with the same faces.
/// The window calls <see cref="Install"/> once, after creating the renderer (or <see cref="Measure"/> first and
/// hands the renderer <see cref="Drawer"/> later), and disposes the result at exit.
/// </summary>
public sealed class DesktopText : IDisposable
{
    private DesktopText(FontStashFonts fonts)
    {
        Fonts = fonts;
        Measurer = new FontStashTextMeasurer(fonts);
        Drawer = new FontStashTextDrawer(fonts);
    }

    public FontStashFonts Fonts { get; }

    public FontStashTextMeasurer Measurer { get; }

    public FontStashTextDrawer Drawer { get; }

    public static DesktopText Install(World world, MonoGameRenderer renderer, string resourcesRoot)
    {
        DesktopText text = Measure(world, resourcesRoot);
        renderer.TextDrawer = text.Drawer;
        return text;
    }

    /// <summary>
    /// Loads the faces and measures the world's labels with them; they are drawn once a renderer takes
    /// <see cref="Drawer"/>. Needs no GPU device, so the boot can do it before the window has one.
    /// </summary>
    public static DesktopText Measure(World world, string resourcesRoot)
    {
        ArgumentNullException.ThrowIfNull(world);
        var text = new DesktopText(new FontStashFonts(resourcesRoot));
        world.TextMeasurer = text.Measurer;
        return text;
    }

    public void Dispose()
    {
        Drawer.Dispose();
        Fonts.Dispose();
    }
}
