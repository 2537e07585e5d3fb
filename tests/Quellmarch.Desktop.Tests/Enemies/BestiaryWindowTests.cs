using System.Diagnostics;
using System.Globalization;
using Quellmarch.Desktop.Tests.EndToEnd;

namespace Quellmarch.Desktop.Tests.Enemies;

/// <summary>
/// The new kinds in the real window: a frost archer's arrow slowing the hero and the speed coming back, a
/// splitter leaving two small copies, and the category spawner's field running its first two waves with its
/// labels in both languages. Screenshots are kept in one folder for a person to look at.
/// </summary>
public sealed class BestiaryWindowTests(XServer server) : IClassFixture<XServer>
{
    private const string SlowedTo = "diagnostic watch Player.moveSpeed = 2.5";
    private const string BackTo = "diagnostic watch Player.moveSpeed = 5";
    private const string TwoCopies = "diagnostic census SplitterMini: 2";

    private static readonly string ShotFolder = Path.Combine(Path.GetTempPath(), "quellmarch-bestiary-shots");

    // The wave label's box on the 1280 × 720 view, left under the health bar.
    private static readonly (int X0, int Y0, int X1, int Y1) WaveLabel = (24, 62, 444, 102);

    [DesktopFact]
    public void The_first_wave_of_the_game_brings_brutes_and_archers_on_screen_together()
    {
        using GameProcess game = GameProcess.Start(server, "--scene", "SampleScene", "--seed", "7");
        game.WaitForLog("Game paused manually.", TimeSpan.FromSeconds(10));
        Thread.Sleep(300);
        game.Click(640, 350);
        game.WaitForLog("Wave 1 started! Enemies to spawn: 9999", TimeSpan.FromSeconds(5));

        // Both kinds walk in from beyond the view; some frame shows an archer among the brutes before the hero's
        // arrows end it. The field's flowers alone give about 400 purple pixels and a few dozen slate ones; one
        // brute adds about 900 and one archer about 250.
        int best = 0;
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(35) && best == 0)
        {
            Thread.Sleep(200);
            PngImage frame = game.CaptureWindow();
            int brutes = Count(frame, 0, 140, 1280, 720, IsBrutePurple);
            int archers = Count(frame, 0, 140, 1280, 720, IsArcherSlate);
            if (brutes > 900 && archers > 150)
            {
                best = archers;
                Keep(game, "mix.png");
            }
        }

        List<string> lines = game.LogLines();
        Assert.Equal(0, game.CloseWindow());
        Assert.True(best > 0, "no frame showed brutes and archers together");
        Assert.DoesNotContain(lines, l => l.Contains(" ERROR ", StringComparison.Ordinal));
    }

    [DesktopFact]
    public void A_frost_arrow_halves_the_heros_speed_for_two_seconds_and_the_speed_comes_back()
    {
        using GameProcess game = GameProcess.Start(server, "--scene", "SlowArrowTest", "--seed", "3");
        game.WaitForLog(SlowedTo, TimeSpan.FromSeconds(15));
        game.CaptureWindow();
        Keep(game, "slowed.png");
        WaitForCount(game, BackTo, 2, TimeSpan.FromSeconds(5));
        List<string> lines = game.LogLines();
        Assert.Equal(0, game.CloseWindow());

        // The watch logs each change: 5 at the start, 2.5 on the hit, 5 again two seconds later.
        List<(double At, string Speed)> changes = Changes(lines, "diagnostic watch Player.moveSpeed = ");
        Assert.Equal("5", changes[0].Speed);
        Assert.Equal("2.5", changes[1].Speed);
        Assert.Equal("5", changes[2].Speed);
        Assert.InRange(changes[2].At - changes[1].At, 1.9, 2.4);
        Assert.All(changes, c => Assert.Contains(c.Speed, new[] { "5", "2.5" }));
        string[] troubles = [.. lines.Where(l => l.Contains(" ERROR ", StringComparison.Ordinal) || l.Contains(" WARN", StringComparison.Ordinal))];
        Assert.True(troubles.Length == 0, string.Join('\n', troubles));
    }

    [DesktopFact]
    public void A_killed_splitter_leaves_two_small_copies_that_never_split_again()
    {
        using GameProcess game = GameProcess.Start(server, "--scene", "SplitterTest", "--seed", "3");
        game.WaitForLog(TwoCopies, TimeSpan.FromSeconds(15));
        PngImage split = game.CaptureWindow();
        Keep(game, "split.png");
        WaitForCount(game, "diagnostic census SplitterMini: 0", 2, TimeSpan.FromSeconds(20));

        Thread.Sleep(1000);
        List<string> lines = game.LogLines();
        Assert.Equal(0, game.CloseWindow());

        // The host is hit at its 50 health; the copies at half that, and never more than two of them live.
        List<(double At, string Count)> census = Changes(lines, "diagnostic census SplitterMini: ");
        Assert.Equal(["0", "2"], census.Take(2).Select(c => c.Count));
        Assert.Equal("0", census[^1].Count);
        Assert.All(census.Skip(2), c => Assert.Contains(c.Count, new[] { "1", "0" }));
        double splitAt = census[1].At;
        Assert.Contains(lines, l => l.EndsWith(" Enemy max health: 50", StringComparison.Ordinal) && TimeOf(l) < splitAt);
        Assert.Contains(lines, l => l.EndsWith(" Enemy max health: 25", StringComparison.Ordinal) && TimeOf(l) > splitAt);

        // The copies' lighter teal is on screen beside the hero.
        Assert.True(Count(split, 440, 160, 840, 560, IsCopyTeal) > 300, "no split copies in view: " + Count(split, 440, 160, 840, 560, IsCopyTeal));
    }

    [DesktopFact]
    public void The_category_field_runs_two_waves_with_chinese_labels() => RunTwoWaves(0, "chinese");

    [DesktopFact]
    public void The_category_field_runs_two_waves_with_english_labels() => RunTwoWaves(1, "english");

    private void RunTwoWaves(int language, string name)
    {
        string settings = "{\"int\": {\"SelectedLanguage\": " + language.ToString(CultureInfo.InvariantCulture) + "}}";
        using GameProcess game = GameProcess.StartWithSettings(server, settings, "--scene", "CategoryWaves", "--seed", "3", "--quick-waves");
        PngImage first = game.CaptureWindow();
        Keep(game, name + "-wave1.png");

        // The hero kills each unit as it appears; once the first five are dead the wave label turns to 2/20.
        PngImage? second = null;
        var clock = Stopwatch.StartNew();
        while (second is null && clock.Elapsed < TimeSpan.FromSeconds(40))
        {
            Thread.Sleep(250);
            PngImage frame = game.CaptureWindow();
            if (Differences(first, frame, WaveLabel) > 15)
            {
                second = frame;
                Keep(game, name + "-wave2.png");
            }
        }

        Assert.NotNull(second);
        List<string> lines = game.LogLines();
        Assert.Equal(0, game.CloseWindow());

        string table = language == 0 ? "zh_CN" : "en_US";
        Assert.Contains(lines, l => l.EndsWith(" Successfully loaded language file: Languages/" + table, StringComparison.Ordinal));
        Assert.True(Count(first, WaveLabel, IsLabelWhite) > 150, "no wave label on screen");
        Assert.True(Count(first, 24, 100, 444, 136, IsRemainingPink) > 100, "no remaining-enemies label on screen");
        Assert.DoesNotContain(lines, l => l.Contains(" ERROR ", StringComparison.Ordinal) || l.Contains(" WARN", StringComparison.Ordinal));

        // Chinese and English labels differ in width: "当前波次: 1/20" against "Wave: 1/20".
        int width = RightmostInk(first, WaveLabel);
        Assert.InRange(width, language == 0 ? 155 : 100, language == 0 ? 230 : 154);
    }

    private static void WaitForCount(GameProcess game, string message, int count, TimeSpan timeout)
    {
        var clock = Stopwatch.StartNew();
        while (game.LogLines().Count(l => l.EndsWith(" " + message, StringComparison.Ordinal)) < count)
        {
            Assert.True(clock.Elapsed < timeout, $"\"{message}\" was logged fewer than {count} times in {timeout.TotalSeconds} s");
            Thread.Sleep(50);
        }
    }

    private static List<(double At, string Value)> Changes(List<string> lines, string prefix)
    {
        var found = new List<(double, string)>();
        foreach (string line in lines)
        {
            int at = line.IndexOf(prefix, StringComparison.Ordinal);
            if (at >= 0)
            {
                found.Add((TimeOf(line), line[(at + prefix.Length)..]));
            }
        }

        return found;
    }

    private static double TimeOf(string line) =>
        double.Parse(line.AsSpan(1, line.IndexOf(']', StringComparison.Ordinal) - 1), NumberStyles.Float, CultureInfo.InvariantCulture);

    // The latest capture, kept under a name for a person to look at after the run.
    private static void Keep(GameProcess game, string name)
    {
        string newest = Directory.EnumerateFiles(game.WorkDirectory, "window-*.png").OrderBy(File.GetLastWriteTimeUtc).Last();
        Directory.CreateDirectory(ShotFolder);
        File.Copy(newest, Path.Combine(ShotFolder, name), overwrite: true);
    }

    private static bool IsBrutePurple((byte R, byte G, byte B) c) => c.B > 110 && c.B > c.G + 25 && c.R > c.G + 10;

    // The archers' slate cloak: blue over green over red, darker than the field's flowers.
    private static bool IsArcherSlate((byte R, byte G, byte B) c) => c.B > c.G && c.G > c.R && c.B - c.R >= 20 && c.B < 130 && c.R > 50;

    private static bool IsCopyTeal((byte R, byte G, byte B) c) => c.G > 150 && c.B > 140 && c.R < 130;

    private static bool IsLabelWhite((byte R, byte G, byte B) c) => c.R > 235 && c.G > 235 && c.B > 235;

    private static bool IsRemainingPink((byte R, byte G, byte B) c) => c.R > 220 && c.G > 170 && c.G < 215 && c.B > 170 && c.B < 215;

    private static int Count(PngImage image, (int X0, int Y0, int X1, int Y1) box, Func<(byte R, byte G, byte B), bool> match) =>
        Count(image, box.X0, box.Y0, box.X1, box.Y1, match);

    private static int Count(PngImage image, int x0, int y0, int x1, int y1, Func<(byte R, byte G, byte B), bool> match)
    {
        int n = 0;
        for (int y = y0; y < y1; y++)
        {
            for (int x = x0; x < x1; x++)
            {
                n += match(image[x, y]) ? 1 : 0;
            }
        }

        return n;
    }

    private static int Differences(PngImage a, PngImage b, (int X0, int Y0, int X1, int Y1) box)
    {
        int n = 0;
        for (int y = box.Y0; y < box.Y1; y++)
        {
            for (int x = box.X0; x < box.X1; x++)
            {
                n += IsLabelWhite(a[x, y]) != IsLabelWhite(b[x, y]) ? 1 : 0;
            }
        }

        return n;
    }

    /// <summary>How far right of the box's left edge the label's white ink reaches.</summary>
    private static int RightmostInk(PngImage image, (int X0, int Y0, int X1, int Y1) box)
    {
        for (int x = box.X1 - 1; x >= box.X0; x--)
        {
            for (int y = box.Y0; y < box.Y1; y++)
            {
                if (IsLabelWhite(image[x, y]))
                {
                    return x - box.X0;
                }
            }
        }

        return 0;
    }
}
