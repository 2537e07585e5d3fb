using Quellmarch.Desktop.Tests.EndToEnd;
using static Quellmarch.Desktop.Tests.EndToEnd.DrawScreen;

namespace Quellmarch.Desktop.Tests.UI;

/// <summary>
/// The front door in the real window from a fresh config folder: the first scene hands over to the menu before
/// anything is drawn, and a
/// language switched live in the menu looks on screen exactly as a start with English stored does, in the menu,
/// the draw and the pause panel, and unlike the Chinese menu. The language bar sits in the top-right corner
/// (x 786–1256, y 24–164), the start button at (640, 480).
/// </summary>
public sealed class FrontDoorEndToEndTests(XServer server) : IClassFixture<XServer>
{
    private const string Seed = "7";
    private const string EnglishStored = "{\"int\": {\"SelectedLanguage\": 1}}";
    private static readonly (int X, int Y, int W, int H) LanguageBar = (786, 24, 470, 140);
    private static readonly (int X, int Y, int W, int H) PauseTitle = (440, 230, 400, 60);
    private static readonly string ShotFolder = Path.Combine(Path.GetTempPath(), "quellmarch-frontdoor-shots");

    [DesktopFact]
    public void The_first_scene_opens_the_menu_and_a_live_switch_to_english_reads_as_an_english_start_does()
    {
        PngImage chinese;
        PngImage[] switched, english;
        string saved;
        using (GameProcess live = GameProcess.Start(server, "--seed", Seed))
        {
            live.WaitForLog("scene shown: Menu", TimeSpan.FromSeconds(10));

            // The first scene hands over within its first frame, so the menu is the first thing drawn.
            Assert.Equal(["scene shown: Menu"], live.LogMessages().FindAll(m => m.StartsWith("scene shown: ", StringComparison.Ordinal)));
            WaitForTheFullView(live);
            chinese = Keep(live, "menu-chinese.png");
            live.Click(1146, 124);
            live.WaitForLog("Successfully loaded language file: Languages/en_US", TimeSpan.FromSeconds(5));

            // A click on the bare background takes the selection off the switch, as on the English start.
            live.Click(200, 650);
            Thread.Sleep(300);
            switched = Frames(live, "menu-switched.png");
            Assert.DoesNotContain(live.LogMessages(), m => m.StartsWith("Translation not found", StringComparison.Ordinal));
            Assert.Equal(0, live.CloseWindow());
            saved = File.ReadAllText(Path.Combine(live.ConfigDirectory, "settings.json"));
        }

        using (GameProcess stored = GameProcess.StartWithSettings(server, EnglishStored, "--seed", Seed))
        {
            stored.WaitForLog("scene shown: Menu", TimeSpan.FromSeconds(10));
            WaitForTheFullView(stored);
            english = Frames(stored, "menu-english.png");
            Assert.Equal(0, stored.CloseWindow());
        }

        Assert.True(Differences(chinese, english[0], LanguageBar) > 150, "the menu's language bar looked the same in both languages");
        Assert.True(SteadyDifferences(switched, english, LanguageBar) < 40, "the switched menu differs from an English start");

        // The choice is kept: the next game reads in English where a first start reads in Chinese.
        (PngImage draw, PngImage pause) next = PlayUntilPaused(GameProcess.StartWithSettings(server, saved, "--scene", "SampleScene", "--seed", Seed), "english");
        (PngImage draw, PngImage pause) first = PlayUntilPaused(GameProcess.Start(server, "--scene", "SampleScene", "--seed", Seed), "chinese");
        foreach (int x in CardCentres)
        {
            Assert.InRange(NamePixels(next.draw, x), 40, 20_000);
            Assert.True(Differences(next.draw, first.draw, (x - 110, 192, 220, 56)) > 40, "the card at " + x + " kept its Chinese name");
        }

        Assert.True(Differences(next.pause, first.pause, PauseTitle) > 40, "the pause panel kept its Chinese title");
    }

    private static (PngImage Draw, PngImage Pause) PlayUntilPaused(GameProcess game, string language)
    {
        using (game)
        {
            PngImage draw = OpenTheDraw(game, "draw-" + language + ".png");
            PngImage pause = Pause(game, "pause-" + language + ".png");
            Assert.Equal(0, game.CloseWindow());
            return (draw, pause);
        }
    }

    private static PngImage OpenTheDraw(GameProcess game, string name)
    {
        game.WaitForLog("Game paused manually.", TimeSpan.FromSeconds(10));
        Thread.Sleep(1200);
        return Keep(game, name);
    }

    private static PngImage Pause(GameProcess game, string name)
    {
        game.Click(CardCentres[1], CardCentreY);
        game.WaitForLogStarting("Wave 1 started!", TimeSpan.FromSeconds(5));
        int before = game.LogMessages().Count(m => m == "Game paused manually.");
        game.HoldKey("Escape", TimeSpan.FromMilliseconds(150));
        var wait = System.Diagnostics.Stopwatch.StartNew();
        while (game.LogMessages().Count(m => m == "Game paused manually.") <= before && wait.Elapsed < TimeSpan.FromSeconds(5))
        {
            Thread.Sleep(50);
        }

        Thread.Sleep(300);
        return Keep(game, name);
    }

    // The first frames can come before the window has its full size; the menu picture then leaves the
    // bottom-right corner black.
    private static void WaitForTheFullView(GameProcess game)
    {
        var wait = System.Diagnostics.Stopwatch.StartNew();
        while (wait.Elapsed < TimeSpan.FromSeconds(10))
        {
            (byte r, byte g, byte b) = game.CaptureWindow()[1270, 710];
            if (r + g + b > 60)
            {
                Thread.Sleep(300);
                return;
            }

            Thread.Sleep(100);
        }

        Assert.Fail("the menu never filled the window");
    }

    private static int Differences(PngImage a, PngImage b, (int X, int Y, int W, int H) area)
    {
        int count = 0;
        for (int y = area.Y; y < area.Y + area.H; y++)
        {
            for (int x = area.X; x < area.X + area.W; x++)
            {
                count += Differs(a[x, y], b[x, y]) ? 1 : 0;
            }
        }

        return count;
    }

    // The menu's leaves drift across the language bar; a few frames apart, none stays on the same pixel.
    private static PngImage[] Frames(GameProcess game, string name)
    {
        var frames = new PngImage[3];
        frames[0] = Keep(game, name);
        for (int i = 1; i < frames.Length; i++)
        {
            Thread.Sleep(250);
            frames[i] = game.CaptureWindow();
        }

        return frames;
    }

    /// <summary>The pixels of the area that differ between every frame of one run and every frame of the other.</summary>
    private static int SteadyDifferences(PngImage[] a, PngImage[] b, (int X, int Y, int W, int H) area)
    {
        int count = 0;
        for (int y = area.Y; y < area.Y + area.H; y++)
        {
            for (int x = area.X; x < area.X + area.W; x++)
            {
                count += a.All(one => b.All(other => Differs(one[x, y], other[x, y]))) ? 1 : 0;
            }
        }

        return count;
    }

    private static bool Differs((byte R, byte G, byte B) a, (byte R, byte G, byte B) b) =>
        Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B) > 60;

    private static PngImage Keep(GameProcess game, string name)
    {
        PngImage shot = game.CaptureWindow();
        Directory.CreateDirectory(ShotFolder);
        string newest = Directory.GetFiles(game.WorkDirectory, "window-*.png").OrderBy(File.GetLastWriteTimeUtc).Last();
        File.Copy(newest, Path.Combine(ShotFolder, name), overwrite: true);
        return shot;
    }
}
