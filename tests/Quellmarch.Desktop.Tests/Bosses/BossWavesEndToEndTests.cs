using System.Diagnostics;
using Quellmarch.Desktop.Tests.EndToEnd;
using static Quellmarch.Desktop.Tests.EndToEnd.DrawScreen;

namespace Quellmarch.Desktop.Tests.Bosses;

/// <summary>
/// A quick run of the shipped game scene to its end in the real window, taking the first card of every draw:
/// the boss waves bring the charger, the slime and the evil god, each seen mid-attack under the boss bar, and
/// the evil god's fall on wave 20 ends in the victory box. The best frame of each fight is kept for a person
/// to look at.
/// </summary>
public sealed class BossWavesEndToEndTests(XServer server) : IClassFixture<XServer>
{
    private const string Seed = "1";
    private const string Victory = "Game paused due to other event.";
    // One folder per test run: several worktrees may run this test on one machine at once.
    private static readonly string ShotFolder = Path.Combine(Path.GetTempPath(), "quellmarch-boss-shots-" + Environment.ProcessId);
    private static readonly string[] Bosses = ["ChargerBoss", "SlimeBoss", "EvilGod"];

    [DesktopFact]
    public void The_boss_waves_bring_three_bosses_whose_attacks_are_seen_coming_and_wave_twenty_ends_in_victory()
    {
        using GameProcess game = GameProcess.Start(server, "--scene", "SampleScene", "--seed", Seed, "--quick-waves");
        game.WaitForLog("first frame", TimeSpan.FromSeconds(20));
        var best = new Dictionary<string, (int Score, PngImage Frame)>();
        string? fighting = null;
        var spawnsSeen = new List<string>();
        var bossWaves = new HashSet<string>(StringComparer.Ordinal);
        var errors = new HashSet<string>(StringComparer.Ordinal);
        var run = Stopwatch.StartNew();
        while (!game.LogHas(Victory))
        {
            // About six and a half minutes alone; on a machine busy with other windows the game runs slower.
            Assert.True(run.Elapsed < TimeSpan.FromMinutes(20), "no victory within twenty minutes; bosses seen: " + string.Join(", ", best.Keys));
            Assert.False(game.HasExited, "the game stopped: " + game.Output);
            Forget(game);
            PngImage frame = game.CaptureWindow();
            if (HasCardFrame(frame, CardCentres[0]))
            {
                game.Click(CardCentres[0], CardCentreY);
                continue;
            }

            // The log file rolls over in a long run, so what it said is gathered as it goes.
            foreach (string line in game.LogLines())
            {
                if (line.Contains(" ERROR ", StringComparison.Ordinal))
                {
                    errors.Add(line);
                }
                else if (line.Contains(" BOSS Wave ", StringComparison.Ordinal))
                {
                    bossWaves.Add(line[line.IndexOf("BOSS Wave ", StringComparison.Ordinal)..]);
                }
                else if (line.EndsWith(" has spawned!", StringComparison.Ordinal) && !spawnsSeen.Contains(line))
                {
                    spawnsSeen.Add(line);
                    fighting = Bosses.First(b => line.EndsWith(" " + b + " has spawned!", StringComparison.Ordinal));
                }
            }

            if (fighting is not null && BarPixels(frame) > 2000)
            {
                int score = AttackScore(fighting, frame);
                if (!best.TryGetValue(fighting, out (int Score, PngImage Frame) kept) || score > kept.Score)
                {
                    best[fighting] = (score, frame);
                    Keep(game, fighting + ".png");
                }
            }
        }

        Thread.Sleep(1500);
        game.CaptureWindow();
        Keep(game, "victory.png");
        List<string> log = game.LogLines();
        Assert.Equal(0, game.CloseWindow());

        Assert.Contains("BOSS Wave 5 started! Boss: ChargerBoss", bossWaves);
        Assert.Contains("BOSS Wave 10 started! Boss: SlimeBoss", bossWaves);
        Assert.Contains("BOSS Wave 20 started! Boss: EvilGod", bossWaves);
        Assert.Empty(errors);
        Assert.DoesNotContain(log, l => l.Contains(" ERROR ", StringComparison.Ordinal));

        // The charger's orange shots, the slime's yellow acid warning, the god's red beam: each plainly on screen.
        Assert.All(Bosses, boss => Assert.True(best.TryGetValue(boss, out (int Score, PngImage Frame) seen) && seen.Score >= 100,
            boss + " was never seen attacking under the bar (frames in " + ShotFolder + ", best score " + (best.TryGetValue(boss, out var b) ? b.Score : 0) + ")"));
    }

    /// <summary>Pixels of the bar's purple fill, at the top of the view.</summary>
    private static int BarPixels(PngImage frame) => Count(frame, 330, 30, 620, 56, (r, g, b) => r > 120 && b > 140 && g < 110);

    /// <summary>How much of the boss's attack shows, scaled so that 100 is plainly visible.</summary>
    private static int AttackScore(string boss, PngImage frame) => boss switch
    {
        // Shots of the charger: bright orange orbs, about 250 pixels each.
        "ChargerBoss" => Count(frame, 0, 90, 1280, 630, (r, g, b) => r > 225 && g is > 110 and < 175 && b < 100) * 100 / 200,
        // The acid warning: acid yellow, unlike the grass, the hero and the slime's green; a few thousand pixels.
        "SlimeBoss" => Count(frame, 0, 90, 1280, 630, (r, g, b) => r > 170 && g > 170 && b < 110 && Math.Abs(r - g) < 45) * 100 / 1500,
        // The beam's cream core, which neither damage numbers (pure white), trees nor the field show.
        _ => Count(frame, 0, 90, 1280, 630, (r, g, b) => Math.Abs(r - 0xEE) + Math.Abs(g - 0xE2) + Math.Abs(b - 0xC4) < 60) * 100 / 1500,
    };

    private static int Count(PngImage frame, int left, int top, int width, int height, Func<byte, byte, byte, bool> wanted)
    {
        int count = 0;
        for (int y = top; y < top + height; y += 2)
        {
            for (int x = left; x < left + width; x += 2)
            {
                (byte r, byte g, byte b) = frame[x, y];
                count += wanted(r, g, b) ? 4 : 0;
            }
        }

        return count;
    }

    // A run takes thousands of captures; only the kept ones stay on disk.
    private static void Forget(GameProcess game)
    {
        foreach (string file in Directory.EnumerateFiles(game.WorkDirectory, "window-*"))
        {
            File.Delete(file);
        }
    }

    private static void Keep(GameProcess game, string name)
    {
        string newest = Directory.EnumerateFiles(game.WorkDirectory, "window-*.png").OrderBy(File.GetLastWriteTimeUtc).Last();
        Directory.CreateDirectory(ShotFolder);
        File.Copy(newest, Path.Combine(ShotFolder, name), overwrite: true);
    }
}
