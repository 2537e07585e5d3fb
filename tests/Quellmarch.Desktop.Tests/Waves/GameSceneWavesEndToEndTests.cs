using System.Globalization;
using Quellmarch.Desktop.Tests.EndToEnd;
using static Quellmarch.Desktop.Tests.EndToEnd.DrawScreen;

namespace Quellmarch.Desktop.Tests.Waves;

/// <summary>
/// The shipped game scene in the real window: it opens on the wave-1 draw of skill cards in the stored
/// language, a pick lets wave 1 run with the HUD counting its time down, and a cleared wave opens the next
/// draw with attribute and extension cards. Cards sit at x 340, 640 and 940 (260 × 360 pixels, centred at
/// y 350) of the 1280 × 720 view.
/// </summary>
public sealed class GameSceneWavesEndToEndTests(XServer server) : IClassFixture<XServer>
{
    private const string Seed = "7";
    private static readonly string ResourcesRoot = Path.Combine(Path.GetDirectoryName(GameProcess.Executable)!, "resources");
    private static readonly string ShotFolder = Path.Combine(Path.GetTempPath(), "quellmarch-waves-shots");

    [DesktopFact]
    public void The_first_draw_shows_three_skill_cards_in_the_stored_language()
    {
        (PngImage chinese, List<string> chineseLog) = OpenOnce(language: null, "chinese.png");
        (PngImage english, List<string> englishLog) = OpenOnce(language: 1, "english.png");

        Assert.Contains(chineseLog, l => l.EndsWith(" Successfully loaded language file: Languages/zh_CN", StringComparison.Ordinal));
        Assert.Contains(englishLog, l => l.EndsWith(" Successfully loaded language file: Languages/en_US", StringComparison.Ordinal));
        foreach (List<string> log in new[] { chineseLog, englishLog })
        {
            // Paused by the draw before the wave is set up; nothing went wrong on the way.
            Assert.Contains(log, l => l.EndsWith(" Game paused manually.", StringComparison.Ordinal));
            Assert.DoesNotContain(log, l => l.Contains("Wave 1 started!", StringComparison.Ordinal));
            Assert.DoesNotContain(log, l => l.Contains(" ERROR ", StringComparison.Ordinal) || l.Contains(" WARN", StringComparison.Ordinal));
        }

        foreach (int x in CardCentres)
        {
            Assert.True(HasCardFrame(chinese, x) && HasCardFrame(english, x), "no card at " + x);
            Assert.InRange(NamePixels(chinese, x), 40, 20_000);
            Assert.InRange(NamePixels(english, x), 40, 20_000);

            // One seed, one offer: the same skill in the other language.
            Assert.Equal(IconAt(chinese, x), IconAt(english, x));
            Assert.DoesNotContain(IconAt(chinese, x), AttributeIcons);
            Assert.True(Differences(chinese, english, x - 110, 192, 220, 56) > 40, "the card at " + x + " kept its name");
        }
    }

    [DesktopFact]
    public void A_pick_runs_wave_one_with_its_time_counting_down_and_its_end_opens_the_attribute_draw()
    {
        using GameProcess game = GameProcess.Start(server, "--scene", "SampleScene", "--seed", Seed, "--quick-waves");
        PngImage first = WaitForCards(game, TimeSpan.FromSeconds(10));
        Keep(game, "draw-wave1.png");
        string learned = IconAt(first, CardCentres[1]);

        game.Click(CardCentres[1], CardCentreY);
        game.WaitForLog("点击了按钮", TimeSpan.FromSeconds(5));
        game.WaitForLog("Wave 1 started! Enemies to spawn: 9999", TimeSpan.FromSeconds(5));
        PngImage running = game.CaptureWindow();
        Keep(game, "wave1-running.png");
        Thread.Sleep(1200);
        PngImage later = game.CaptureWindow();
        Keep(game, "wave1-later.png");
        Assert.All(CardCentres, x => Assert.False(HasCardFrame(running, x)));
        Assert.True(Differences(running, later, 480, 2, 320, 40) > 20, "the wave timer did not change");

        PngImage second = WaitForCards(game, TimeSpan.FromSeconds(30));
        Keep(game, "draw-wave2.png");
        Assert.False(game.LogHas("Wave 2 started! Enemies to spawn: 9999"));
        Assert.True(game.LogLines().Count(l => l.EndsWith(" Game paused manually.", StringComparison.Ordinal)) >= 3);
        Assert.All(CardCentres, x => Assert.InRange(NamePixels(second, x), 40, 20_000));

        // Attribute cards, or the extension of the skill just learned, which shows that skill's icon.
        Assert.All(CardCentres, x => Assert.Contains(IconAt(second, x), AttributeIcons.Append(learned)));
        Assert.Equal(0, game.CloseWindow());
    }

    private (PngImage Shot, List<string> Log) OpenOnce(int? language, string name)
    {
        string? settings = language is { } stored ? "{\"int\": {\"SelectedLanguage\": " + stored.ToString(CultureInfo.InvariantCulture) + "}}" : null;
        var silent = new Dictionary<string, string> { ["ALSOFT_DRIVERS"] = "null" };
        using GameProcess game = GameProcess.RunUntilExit(server, settings, silent,
            "--scene", "SampleScene", "--seed", Seed, "--screenshot", name, "--after", "2", "--quit-after", "2.5");
        string shot = Path.Combine(game.WorkDirectory, name);
        Assert.True(File.Exists(shot), "no screenshot; the game said:\n" + game.Output);
        Directory.CreateDirectory(ShotFolder);
        File.Copy(shot, Path.Combine(ShotFolder, name), overwrite: true);
        return (PngImage.Load(shot), game.LogLines());
    }

    // The latest capture stays in one folder for a person to look at after the run.
    private static void Keep(GameProcess game, string name)
    {
        string newest = Directory.EnumerateFiles(game.WorkDirectory, "window-*.png").OrderBy(File.GetLastWriteTimeUtc).Last();
        Directory.CreateDirectory(ShotFolder);
        File.Copy(newest, Path.Combine(ShotFolder, name), overwrite: true);
    }


    // The gold of the frame's left edge, 8 pixels inside the card.




}
