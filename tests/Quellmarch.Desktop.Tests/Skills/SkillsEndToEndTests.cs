using Quellmarch.Desktop.Tests.EndToEnd;
using Quellmarch.TestSupport;
using static Quellmarch.Desktop.Tests.EndToEnd.DrawScreen;

namespace Quellmarch.Desktop.Tests.Skills;

/// <summary>
/// Skills and drops in the real window: a skill card picked from the opening draw of the game scene fires
/// during wave 1, on screen and in the sound output; a unit killed beside the hero leaves an item that the
/// hero walks onto.
/// </summary>
public sealed class SkillsEndToEndTests : IClassFixture<XServer>, IDisposable
{
    private const string DropScene = "SkillsDrop";

    private static readonly string ResourcesRoot = Path.Combine(Path.GetDirectoryName(GameProcess.Executable)!, "resources");
    private static readonly string DropSceneFile = Path.Combine(TestSupportModule.ScenesFolder, DropScene + ".json");

    // The skills whose cast is logged, sounded and drawn in colours nothing else on the field has: the
    // sword's pale blue crescent and the explosion's cream and orange cloud.
    private static readonly Dictionary<string, (string Log, string Clip, Func<(byte R, byte G, byte B), bool> Colour)> Shown = new()
    {
        ["sword"] = ("Executing Sword Skill: 剑击 on enemy: ", "sword", p => p.B > 235 && p.G > 185 && p.R is > 120 and < 215),
        ["boom"] = ("Executing Sword Skill: 爆炸 on enemy: ", "boom", p => p.R > 235 && p.G is > 150 and < 236 && p.B is > 40 and < 190 && p.R - p.B > 50),
    };

    private readonly XServer server;

    public SkillsEndToEndTests(XServer server)
    {
        this.server = server;
        Directory.CreateDirectory(Path.GetDirectoryName(DropSceneFile)!);
        File.WriteAllText(DropSceneFile, DropField.Json);
    }

    public void Dispose() => File.Delete(DropSceneFile);

    // The sound output is written a moment behind the game (more on a busy machine) and what is still
    // pending when the window closes is lost, so the game runs on this long after the sound of interest.
    private static readonly TimeSpan SoundOutputLag = TimeSpan.FromSeconds(8);

    private static string Resource(string path) => Path.Combine(ResourcesRoot, path);

    // The sword first: it fires on more hits and its crescent is large and all of one colour.
    private static int ShownCard(PngImage draw)
    {
        int sword = Array.FindIndex(CardCentres, x => IconAt(draw, x) == "sword");
        return sword >= 0 ? sword : Array.FindIndex(CardCentres, x => IconAt(draw, x) == "boom");
    }

    [DesktopFact(Resources = ["Audio/sword.wav", "Audio/boom.wav"])]
    public void A_skill_picked_from_the_draw_fires_in_wave_1_on_screen_and_in_the_sound()
    {
        using GameProcess game = GameProcess.Start(server, "--scene", "SampleScene", "--seed", "7");
        PngImage draw = WaitForCards(game, TimeSpan.FromSeconds(10));
        int card = ShownCard(draw);
        for (int deal = 0; card < 0 && deal < 1; deal++)
        {
            game.Click(640, 630);
            Thread.Sleep(500);
            draw = game.CaptureWindow();
            card = ShownCard(draw);
        }

        Assert.True(card >= 0, "no sword or explosion card in the opening draw or its re-deal");
        string skill = IconAt(draw, CardCentres[card]);
        (string log, string clip, Func<(byte R, byte G, byte B), bool> colour) = Shown[skill];
        game.Click(CardCentres[card], CardCentreY);
        game.WaitForLog("点击了按钮", TimeSpan.FromSeconds(5));

        // The field as it is once the window has gone: its gold card frames would pass for the cloud.
        PngImage before = game.CaptureWindow();
        for (var gone = System.Diagnostics.Stopwatch.StartNew(); HasCardFrame(before, CardCentres[1]) && gone.Elapsed < TimeSpan.FromSeconds(5);)
        {
            before = game.CaptureWindow();
        }

        // The cast comes on an arrow hit of the hero, within its range and so on screen; a strike's copy lives
        // a second at most, so watch the field from the pick on, until wave 1 ends and the next draw opens.
        int most = 0;
        var look = System.Diagnostics.Stopwatch.StartNew();
        int field = CountOnField(before, colour);
        int pauses = game.LogLines().Count(l => l.EndsWith(" Game paused manually.", StringComparison.Ordinal));
        while (look.Elapsed < TimeSpan.FromSeconds(60) && !(most > field + 800 && game.LogLines().Any(l => l.Contains(log, StringComparison.Ordinal)))
            && game.LogLines().Count(l => l.EndsWith(" Game paused manually.", StringComparison.Ordinal)) == pauses)
        {
            most = Math.Max(most, CountOnField(game.CaptureWindow(), colour));
        }

        string cast = game.WaitForLogStarting(log, TimeSpan.FromSeconds(1));
        Thread.Sleep(SoundOutputLag);
        double castAt = game.LogTime(cast)!.Value;
        Assert.Equal(0, game.CloseWindow());

        Assert.True(most > field + 400, $"{skill}: {most} effect pixels at most after the cast, {field} before it");

        // The clip's waveform stands out of the music and the hit sound at the cast; another clip does not.
        WaveCapture capture = WaveCapture.Load(game.WavePath);
        string other = clip == "sword" ? "boom" : "sword";
        double match = Likeness(capture, WaveCapture.Load(Resource("Audio/" + clip + ".wav")), castAt);
        double control = Likeness(capture, WaveCapture.Load(Resource("Audio/" + other + ".wav")), castAt);
        Assert.True(match > 0.3 && match > control + 0.15, $"{clip} at {castAt:F3} s: likeness {match:F2}, {control:F2} for {other}");
    }

    /// <summary>
    /// The largest normalised correlation between the clip's first 0.15 s and the capture's left channel, for
    /// starts from half a second before <paramref name="at"/> to eight seconds after it (the sound output
    /// falls behind the log: a few tenths of a second on a quiet machine, seconds on a busy one). Both are compared as sample
    /// differences, which keeps the music's bass from looking like any low sound.
    /// </summary>
    private static double Likeness(WaveCapture capture, WaveCapture clip, double at)
    {
        int rate = capture.SampleRate;
        int length = (int)(Math.Min(0.15, clip.Seconds) * rate);
        var pattern = new double[length];
        double patternEnergy = 0;
        double previous = 0;
        for (int i = 0; i < length; i++)
        {
            double t = i * (double)clip.SampleRate / rate;
            int k = (int)t;
            double a = clip.Samples[k * clip.Channels];
            double b = (k + 1) * clip.Channels < clip.Samples.Length ? clip.Samples[(k + 1) * clip.Channels] : a;
            double value = a + ((b - a) * (t - k));
            pattern[i] = value - previous;
            previous = value;
            patternEnergy += pattern[i] * pattern[i];
        }

        int first = Math.Max(1, (int)((at - 0.5) * rate));
        int lags = (int)(8.5 * rate);
        int frames = capture.Samples.Length / capture.Channels;
        double best = 0;
        for (int lag = 0; lag < lags && first + lag + length < frames; lag++)
        {
            double dot = 0;
            double energy = 0;
            for (int i = 0; i < length; i++)
            {
                int n = first + lag + i;
                double x = capture.Samples[n * capture.Channels] - capture.Samples[(n - 1) * capture.Channels];
                dot += pattern[i] * x;
                energy += x * x;
            }

            if (energy > 0)
            {
                best = Math.Max(best, Math.Abs(dot) / Math.Sqrt(patternEnergy * energy));
            }
        }

        return best;
    }

    [DesktopFact(Resources = ["Audio/eat.wav", "Audio/boom.wav"])]
    public void A_killed_unit_leaves_a_glowing_item_and_walking_onto_it_grants_it_with_the_eat_sound()
    {
        using GameProcess game = GameProcess.Start(server, "--scene", DropScene, "--seed", "3", "--drop-every-kill");
        game.WaitForLog("Enemy max health: 10", TimeSpan.FromSeconds(10));
        Thread.Sleep(900);

        // The unit stood 2.5 units right of the hero: 160 pixels at 64 a unit. Its item lies there, a tile
        // and a glow in colours the grass does not have; the same patch left of the hero is only grass.
        PngImage dropped = game.CaptureWindow();
        int item = Count(dropped, 740, 300, 860, 420, IsNotGrass);
        int grass = Count(dropped, 420, 300, 540, 420, IsNotGrass);
        Assert.True(item > grass + 1500, $"{item} pixels unlike grass where the unit died, {grass} in the same patch of grass");
        Assert.False(game.LogLines().Any(l => l.Contains("获得", StringComparison.Ordinal)), "picked up before the hero moved");

        game.HoldKey("Right", TimeSpan.FromMilliseconds(600));
        string granted = game.WaitForLogStarting("获得", TimeSpan.FromSeconds(5));
        Thread.Sleep(SoundOutputLag);
        double at = game.LogTime(granted)!.Value;
        Assert.Equal(0, game.CloseWindow());

        Assert.Matches("^获得(物品|技能): .+ - .+", granted);
        WaveCapture capture = WaveCapture.Load(game.WavePath);
        double match = Likeness(capture, WaveCapture.Load(Resource("Audio/eat.wav")), at);
        double control = Likeness(capture, WaveCapture.Load(Resource("Audio/boom.wav")), at);
        Assert.True(match > 0.3 && match > control + 0.15, $"eat at {at:F3} s: likeness {match:F2}, {control:F2} for boom");
    }

    private static bool IsNotGrass((byte R, byte G, byte B) p) => p.R >= p.G || p.B >= p.G || p.R + p.G + p.B > 600;

    // Below the HUD's gold timer and wave labels, until the next draw covers the field.
    private static int CountOnField(PngImage image, Func<(byte R, byte G, byte B), bool> match) => Count(image, 0, 110, image.Width, image.Height, match);

    private static int Count(PngImage image, int left, int top, int right, int bottom, Func<(byte R, byte G, byte B), bool> match)
    {
        int count = 0;
        for (int y = top; y < bottom; y++)
        {
            for (int x = left; x < right; x++)
            {
                count += match(image[x, y]) ? 1 : 0;
            }
        }

        return count;
    }
}
