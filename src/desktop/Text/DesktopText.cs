using Quellmarch.Desktop.Rendering;
using Quellmarch.Engine.Core;

namespace Quellmarch.Desktop.Text;

/// <summary>
/// Puts the real fonts into a world and its renderer: labels are measured and drawn with the same faces.
/// The window calls <see cref="Install"/> once, after creating the renderer, and disposes the result at exit.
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
        var text = new DesktopText(new FontStashFonts(resourcesRoot));
        world.TextMeasurer = text.Measurer;
        renderer.TextDrawer = text.Drawer;
        return text;
    }

    public void Dispose()
    {
        Drawer.Dispose();
        Fonts.Dispose();
    }
}
