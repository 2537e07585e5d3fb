using Quellmarch.Desktop.Tests.EndToEnd;
using Quellmarch.TestSupport;
using static Quellmarch.Desktop.Tests.EndToEnd.DrawScreen;

namespace Quellmarch.Desktop.Tests.Rewards;

/// <summary>
/// The between-wave draw in the real window: a small arena where the wave director announces the waves,
/// a hero whose arrows clear them, the HUD's wave timer, and the draw's window and popups placed from their
/// templates. Cards sit at x 340, 640 and 940 (260 × 360 pixels, centred at y 350) of the 1280 × 720 view.
/// </summary>
public sealed class DrawEndToEndTests : IClassFixture<XServer>, IDisposable
{
    private const string SceneName = "RewardsDraw";
    private const string Seed = "5";

    // The refresh button, and the cancel button of a message box (560 × 320, centred in the view).
    private const int RefreshX = 640;
    private const int RefreshY = 630;
    private const int CancelX = 760;
    private const int CancelY = 460;



    private static readonly string SceneFile = Path.Combine(TestSupportModule.ScenesFolder, SceneName + ".json");

    private readonly XServer server;

    public DrawEndToEndTests(XServer server)
    {
        this.server = server;
        Directory.CreateDirectory(Path.GetDirectoryName(SceneFile)!);
        File.WriteAllText(SceneFile, ArenaScene.Json);
    }

    public void Dispose() => File.Delete(SceneFile);

    [DesktopFact]
    public void The_first_wave_offers_skill_cards_and_a_pick_lets_the_wave_run_until_its_enemies_are_cleared()
    {
        using GameProcess game = GameProcess.Start(server, "--scene", SceneName, "--seed", Seed);
        PngImage draw = WaitForCards(game, TimeSpan.FromSeconds(10));
        Assert.All(CardCentres, x => Assert.InRange(NamePixels(draw, x), 40, 20_000));
        Assert.All(CardCentres, x => Assert.DoesNotContain(IconAt(draw, x), AttributeIcons));
        string learned = IconAt(draw, CardCentres[0]);

        // The free re-deal, then the advertisement's offer, refused.
        game.Click(RefreshX, RefreshY);
        Thread.Sleep(400);
        Assert.False(HasMessageBox(game.CaptureWindow()));
        game.Click(RefreshX, RefreshY);
        Thread.Sleep(400);
        PngImage offer = game.CaptureWindow();
        Assert.True(HasMessageBox(offer), "the advertisement's offer did not appear");
        Assert.InRange(MessagePixels(offer), 50, 60_000);
        game.Click(CancelX, CancelY);
        Thread.Sleep(400);
        draw = game.CaptureWindow();
        Assert.False(HasMessageBox(draw));
        Assert.All(CardCentres, x => Assert.True(HasCardFrame(draw, x)));
        Assert.False(game.LogHas("Wave 1 started! Enemies to spawn: 20"));

        // The re-deal may have changed the first card; the skill learned is the one picked now.
        learned = IconAt(draw, CardCentres[0]);

        game.Click(CardCentres[0], CardCentreY);
        game.WaitForLog("点击了按钮", TimeSpan.FromSeconds(5));
        game.WaitForLog("Wave 1 started! Enemies to spawn: 20", TimeSpan.FromSeconds(5));
        PngImage running = game.CaptureWindow();
        Thread.Sleep(1500);
        PngImage later = game.CaptureWindow();
        Assert.False(HasCardFrame(running, CardCentres[1]));
        Assert.True(Differences(running, later, 440, 10, 400, 60) > 20, "the wave timer did not change");

        PngImage next = WaitForCards(game, TimeSpan.FromSeconds(60));
        Assert.False(game.LogHas("Wave 2 started! Enemies to spawn: 20"));
        Assert.All(CardCentres, x => Assert.InRange(NamePixels(next, x), 40, 20_000));
        Assert.All(CardCentres, x => Assert.Contains(IconAt(next, x), AttributeIcons.Append(learned)));
        Assert.Equal(0, game.CloseWindow());
        CopyScreenshots(game);
    }

    [DesktopFact]
    public void An_open_offer_swallows_clicks_beneath_it_and_one_cancel_closes_the_only_box()
    {
        using GameProcess game = GameProcess.Start(server, "--scene", SceneName, "--seed", Seed);
        WaitForCards(game, TimeSpan.FromSeconds(10));
        game.Click(RefreshX, RefreshY);
        Thread.Sleep(400);
        game.Click(RefreshX, RefreshY);
        Thread.Sleep(400);
        Assert.True(HasMessageBox(game.CaptureWindow()), "the advertisement's offer did not appear");

        for (int i = 0; i < 4; i++)
        {
            game.Click(RefreshX, RefreshY);
            Thread.Sleep(150);
        }

        // The left card shows beside the box, under its shade.
        game.Click(250, CardCentreY);
        Thread.Sleep(300);
        game.Click(CancelX, CancelY);
        Thread.Sleep(400);

        PngImage draw = game.CaptureWindow();
        Assert.False(HasMessageBox(draw), "a second offer was stacked under the first");
        Assert.All(CardCentres, x => Assert.True(HasCardFrame(draw, x)));
        Assert.False(game.LogHas("点击了按钮"), "a card beneath the box was picked");
        Assert.Equal(0, game.CloseWindow());
    }

    [DesktopFact]
    public void The_stored_language_labels_the_cards()
    {
        PngImage chinese = Screenshot(language: null, "chinese.png");
        PngImage english = Screenshot(language: 1, "english.png");

        foreach (int x in CardCentres)
        {
            Assert.InRange(NamePixels(chinese, x), 40, 20_000);
            Assert.InRange(NamePixels(english, x), 40, 20_000);
            Assert.True(Differences(chinese, english, x - 110, 192, 220, 56) > 40, "the card at " + x + " kept its name");
            Assert.True(Differences(chinese, english, x - 80, 280, 60, 60) < 10, "the card at " + x + " changed its icon");
        }
    }



    // The box's beige, left of its confirm button (the cards' light lilac letters there are bluer).
    private static bool HasMessageBox(PngImage image)
    {
        (byte r, byte g, byte b) = image[400, 480];
        return r > 200 && g > 190 && b > 150 && r > b + 25;
    }

    // The dark brown of the message's letters.
    private static int MessagePixels(PngImage image)
    {
        int count = 0;
        for (int y = 225; y < 395; y++)
        {
            for (int x = 405; x < 875; x++)
            {
                (byte r, byte g, byte b) = image[x, y];
                if (r < 110 && g < 90 && b < 70)
                {
                    count++;
                }
            }
        }

        return count;
    }


    // The gold of the frame's left edge, 8 pixels inside the card.



    /// <summary>The window two seconds after start, by the game's own screenshot option, with the stored language given.</summary>
    private PngImage Screenshot(int? language, string name)
    {
        string? settings = language is { } stored ? "{\"int\": {\"SelectedLanguage\": " + stored + "}}" : null;
        var silent = new Dictionary<string, string> { ["ALSOFT_DRIVERS"] = "null" };
        using GameProcess game = GameProcess.RunUntilExit(server, settings, silent,
            "--scene", SceneName, "--seed", Seed, "--screenshot", name, "--after", "2", "--quit-after", "2.5");
        string shot = Path.Combine(game.WorkDirectory, name);
        Assert.True(File.Exists(shot), "no screenshot; the game said:\n" + game.Output);
        KeepForReport(shot, "");
        return PngImage.Load(shot);
    }

    private static void CopyScreenshots(GameProcess game)
    {
        foreach (string shot in Directory.EnumerateFiles(game.WorkDirectory, "*.png"))
        {
            KeepForReport(shot, "wave-");
        }
    }

    // Screenshots stay in one folder for a person to look at after the run.
    private static void KeepForReport(string shot, string prefix)
    {
        string folder = Path.Combine(Path.GetTempPath(), "quellmarch-draw-shots");
        Directory.CreateDirectory(folder);
        string stamp = File.GetLastWriteTimeUtc(shot).ToString("HHmmss.fff", System.Globalization.CultureInfo.InvariantCulture);
        File.Copy(shot, Path.Combine(folder, prefix + stamp + "-" + Path.GetFileName(shot)), overwrite: true);
    }
}
