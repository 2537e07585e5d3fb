using System.Diagnostics;
namespace Quellmarch.Desktop.Tests.EndToEnd;

/// <summary>
/// What the between-wave draw looks like on screen: three cards at x 340, 640 and 940 of the 1280 × 720 view,
/// their gold names, their icons matched against the shipped icon files.
/// </summary>
internal static class DrawScreen
{
    public const int CardCentreY = 350;
    public static readonly int[] CardCentres = [340, 640, 940];
    public static readonly (byte R, byte G, byte B) NameColour = (0xFF, 0xD9, 0x66);
    public static readonly string[] AttributeIcons = ["health", "damage", "attackSpeed", "magic", "critical"];
    private static readonly string ResourcesRoot = Path.Combine(Path.GetDirectoryName(GameProcess.Executable)!, "resources");

    public static bool HasCardFrame(PngImage image, int centreX)
    {
        (byte r, byte g, byte b) = image[centreX - 122, CardCentreY];
        return r > 180 && g > 140 && b < 120;
    }

    public static int NamePixels(PngImage image, int centreX)
    {
        int count = 0;
        for (int y = 192; y < 248; y++)
        {
            for (int x = centreX - 110; x < centreX + 110; x++)
            {
                (byte r, byte g, byte b) = image[x, y];
                count += Math.Abs(r - NameColour.R) + Math.Abs(g - NameColour.G) + Math.Abs(b - NameColour.B) < 60 ? 1 : 0;
            }
        }

        return count;
    }

    /// <summary>The icon file (under SkillIcon) whose mean colour is nearest the middle of the card's icon.</summary>
    public static string IconAt(PngImage image, int centreX)
    {
        (double R, double G, double B) shown = Mean(image, centreX - 33, 310 - 33, 66);
        string best = "";
        double nearest = double.MaxValue;
        foreach (string file in Directory.EnumerateFiles(Path.Combine(ResourcesRoot, "SkillIcon"), "*.png"))
        {
            PngImage icon = PngImage.Load(file);
            int side = icon.Width * 6 / 10;
            (double R, double G, double B) mean = Mean(icon, (icon.Width - side) / 2, (icon.Height - side) / 2, side);
            double distance = Math.Abs(mean.R - shown.R) + Math.Abs(mean.G - shown.G) + Math.Abs(mean.B - shown.B);
            if (distance < nearest)
            {
                nearest = distance;
                best = Path.GetFileNameWithoutExtension(file);
            }
        }

        return best;
    }

    public static (double R, double G, double B) Mean(PngImage image, int left, int top, int side)
    {
        double r = 0, g = 0, b = 0;
        for (int y = top; y < top + side; y++)
        {
            for (int x = left; x < left + side; x++)
            {
                (byte pr, byte pg, byte pb) = image[x, y];
                r += pr;
                g += pg;
                b += pb;
            }
        }

        double n = side * side;
        return (r / n, g / n, b / n);
    }

    public static int Differences(PngImage a, PngImage b, int left, int top, int width, int height)
    {
        int count = 0;
        for (int y = top; y < top + height; y++)
        {
            for (int x = left; x < left + width; x++)
            {
                (byte r1, byte g1, byte b1) = a[x, y];
                (byte r2, byte g2, byte b2) = b[x, y];
                count += Math.Abs(r1 - r2) + Math.Abs(g1 - g2) + Math.Abs(b1 - b2) > 60 ? 1 : 0;
            }
        }

        return count;
    }

    /// <summary>
    /// The draw once it has settled: the cards' texts are laid out a frame or more after the cards appear
    /// (more on a busy machine), so the draw counts as shown when all names are there and the icons look
    /// the same in two captures running.
    /// </summary>
    public static PngImage WaitForCards(GameProcess game, TimeSpan timeout)
    {
        var wait = Stopwatch.StartNew();
        PngImage? previous = null;
        while (wait.Elapsed < timeout)
        {
            PngImage image = game.CaptureWindow();
            bool shown = Array.TrueForAll(CardCentres, x => HasCardFrame(image, x) && NamePixels(image, x) >= 40);
            if (shown && previous is { } last && Array.TrueForAll(CardCentres, x => Differences(last, image, x - 33, 310 - 33, 66, 66) < 20))
            {
                return image;
            }

            previous = shown ? image : null;
            Thread.Sleep(100);
        }

        Assert.Fail("no draw appeared; the game said:\n" + game.Output);
        return null!;
    }
}
