using System.Globalization;
using Quellmarch.Desktop.Tests.EndToEnd;
using Quellmarch.Engine.Audio;

namespace Quellmarch.Desktop.Tests.Game;

/// <summary>
/// The game scene played in the real window, after the pick from the draw it opens on: the hero walks under
/// a held key (the camera follows it, so the field scrolls under a hero that stays centred), its arrows kill
/// the first wave with damage numbers on screen, the music and the hit sound reach the sound output, and a
/// lethal touch brings up the defeat screen whose restart control reloads the level.
/// </summary>
public sealed class SampleSceneWindowTests(XServer server) : IClassFixture<XServer>
{
    private const string Music = "Audio/Falling Leaves.ogg";
    private const string Hit = "Audio/EnemyDie.wav";
    private const string HitLog = "Enemy max health: 30";
    private const string DrawPause = "Game paused manually.";
    private const string Picked = "点击了按钮";
    private const string FirstWave = "Wave 1 started! Enemies to spawn: 9999";

    // How far the sound output may fall behind the log on a busy machine.
    private const double OutputLag = 1.0;

    // OpenAL Soft's stereo wave output carries a centred mono voice at 0.593 of its level on each channel
    // and a stereo clip's channels as they are.
    private static double OutputGain(WaveCapture clip) => clip.Channels == 1 ? 0.593 : 1.0;

    private static string Resource(string path) => Path.Combine(Path.GetDirectoryName(GameProcess.Executable)!, "resources", path);

    private GameProcess StartGame(params string[] extra) =>
        GameProcess.Start(server, ["--scene", "SampleScene", "--seed", "7", .. extra]);

    [DesktopFact(Resources = [Music, Hit])]
    public void A_held_key_walks_the_hero_and_the_view_follows_it()
    {
        using GameProcess game = StartGame();
        PickMiddleCard(game);
        Thread.Sleep(300);
        PngImage before = game.CaptureWindow();
        game.HoldKey("Right", TimeSpan.FromMilliseconds(600));
        Thread.Sleep(100);
        PngImage after = game.CaptureWindow();

        (double X, double Y) heroBefore = Centroid(before, IsHeroRed);
        (double X, double Y) heroAfter = Centroid(after, IsHeroRed);
        Assert.InRange(heroBefore.X, 600, 680);
        Assert.InRange(heroAfter.X, 600, 680);

        // 5 units a second at 64 pixels a unit for the 0.6 s or so the game saw the key: the field moves left.
        int scrolled = FieldShift(before, after);
        Assert.InRange(scrolled, 100, 300);
        Assert.Equal(0, game.CloseWindow());
    }

    [DesktopFact(Resources = [Music, Hit])]
    public void A_dragged_joystick_knob_follows_the_pointer_and_walks_the_hero()
    {
        using GameProcess game = StartGame("--touch");
        PickMiddleCard(game);
        Thread.Sleep(300);
        PngImage before = game.CaptureWindow();
        Assert.True(Count(before, 160, 510, 240, 590, IsKnobCream) > 1500, "the knob is not in the middle of its base");

        PngImage held = before;
        game.Drag(200, 550, 290, 550, () =>
        {
            Thread.Sleep(500);
            held = game.CaptureWindow();
        });

        Assert.True(Count(held, 250, 510, 330, 590, IsKnobCream) > 1500, "the knob did not follow the pointer to the right");
        Assert.True(Count(held, 160, 510, 240, 590, IsKnobCream) < 500, "the knob stayed in the middle of its base");
        Assert.InRange(FieldShift(before, held), 60, 400);
        Assert.Equal(0, game.CloseWindow());
    }

    [DesktopFact(Resources = [Music, Hit])]
    public void Arrows_kill_the_first_wave_showing_damage_numbers_and_the_hits_and_music_are_heard()
    {
        using GameProcess game = StartGame("--quick-waves");
        PickMiddleCard(game);
        int pauses = CountOf(game, DrawPause);

        // The field before wave 1 begins, within a second of the pick: no unit and no number yet. The window
        // may still show the draw for a frame or two after the pick is logged (longer on a busy machine), and
        // its card texts would pass for numbers; whether the wave had begun is read at the grab itself.
        bool early = false;
        PngImage start = game.CaptureWindow(() => early = !game.LogHas(FirstWave));
        for (var gone = System.Diagnostics.Stopwatch.StartNew(); DrawScreen.HasCardFrame(start, DrawScreen.CardCentres[1]) && gone.Elapsed < TimeSpan.FromSeconds(5);)
        {
            start = game.CaptureWindow(() => early = !game.LogHas(FirstWave));
        }

        Assert.False(DrawScreen.HasCardFrame(start, DrawScreen.CardCentres[1]), "the draw stayed on screen after the pick");
        Assert.True(early, "wave 1 began before the empty field was captured");
        int enemyAtStart = Count(start, IsEnemyPurple);
        int textAtStart = Count(start, IsNumberText);

        // Wave 1 spawns a unit every 0.15 s for its five seconds and an arrow kills a unit at once, often off
        // screen; some frame of the wave shows an enemy and fresh numbers, so look until the wave is over.
        int textWhileHitting = 0;
        int enemyWhileHitting = 0;
        var burst = System.Diagnostics.Stopwatch.StartNew();
        while (burst.Elapsed < TimeSpan.FromSeconds(20) && CountOf(game, DrawPause) <= pauses
            && (textWhileHitting < textAtStart + 400 || enemyWhileHitting < enemyAtStart + 500))
        {
            PngImage frame = game.CaptureWindow();
            textWhileHitting = Math.Max(textWhileHitting, Count(frame, IsNumberText));
            enemyWhileHitting = Math.Max(enemyWhileHitting, Count(frame, IsEnemyPurple));
        }

        // The end of wave 1 opens the next draw, which pauses the game while the music plays on.
        WaitForCount(game, DrawPause, pauses + 1, TimeSpan.FromSeconds(30));
        Thread.Sleep(TimeSpan.FromSeconds(2.2 + (2 * OutputLag)));
        List<string> lines = game.LogLines();
        double firstFrame = game.LogTime("first frame")!.Value;
        double firstHit = game.LogTime(HitLog)!.Value;
        double lastHit = LastTime(lines, HitLog);
        Assert.Equal(0, game.CloseWindow());

        // Flowers and stones give a few purple pixels on the empty field; one unit in view adds about 900.
        Assert.True(enemyWhileHitting > enemyAtStart + 500, $"enemy pixels: {enemyWhileHitting} at most while the wave ran, {enemyAtStart} before it");
        Assert.Contains(lines, l => l.EndsWith(" " + HitLog, StringComparison.Ordinal));
        Assert.DoesNotContain(lines, l => l.Contains(" Enemy max health: ", StringComparison.Ordinal) && !l.EndsWith(" " + HitLog, StringComparison.Ordinal));
        Assert.True(textWhileHitting > textAtStart + 120, $"damage-number pixels: {textWhileHitting} at most while hitting, {textAtStart} before the wave");

        WaveCapture capture = WaveCapture.Load(game.WavePath);
        WaveCapture music = WaveCapture.Load(Resource(Music));
        WaveCapture effect = WaveCapture.Load(Resource(Hit));
        Assert.True(capture.HeaderComplete);

        // Once the wave is over only the music sounds, at its own level under the mixer's music gain; the
        // last hit may reach the output up to the lag later.
        double quietFrom = lastHit + effect.Seconds + OutputLag + 0.1;
        double musicOnly = capture.Rms(quietFrom, quietFrom + 1.5);
        double musicExpected = music.Rms(quietFrom - firstFrame, quietFrom - firstFrame + 1.5) * OutputGain(music) * HeadroomMixer.MusicGain;
        Assert.InRange(musicOnly / musicExpected, 0.85, 1.15);

        // On the hit the effect's energy adds to the music's. The sound output falls behind the log, by more
        // on a busy machine, and carries the music that played at the hit wherever it lands.
        double window = Math.Min(0.25, effect.Seconds);
        double musicThen = music.Rms(firstHit - firstFrame, firstHit - firstFrame + window) * OutputGain(music) * HeadroomMixer.MusicGain;
        // The mixer turns effects down so that their peaks and the music's stay under its ceiling; it takes the
        // streamed music, whose peak it cannot read ahead, as full scale, and the skill picked from the draw
        // sounds on the same hit, so the hit shares the room with a second effect.
        double headroom = Math.Min(1.0, (HeadroomMixer.Ceiling - HeadroomMixer.MusicGain) / (2 * effect.Peak()));
        double effectLevel = effect.Rms(0, window) * OutputGain(effect) * headroom;
        double mixed = 0;
        for (double lag = 0; lag <= OutputLag; lag += 0.01)
        {
            mixed = Math.Max(mixed, capture.Rms(firstHit + lag, firstHit + lag + window));
        }

        double added = (mixed * mixed) - (musicThen * musicThen);
        Assert.True(added > 0.5 * effectLevel * effectLevel, $"on the hit: {mixed} against music {musicThen} and effect {effectLevel}");
    }

    [DesktopFact(Resources = [Music, Hit])]
    public void A_lethal_touch_shows_the_defeat_screen_and_restart_reloads_the_level()
    {
        using GameProcess game = StartGame("--lethal-enemies");

        // Closed without a card, so no skill clears the units before one reaches the hero.
        CloseDraw(game);

        // Units of wave 1 come one a second; the first to reach the hero kills it.
        game.WaitForLog("Game paused due to death.", TimeSpan.FromSeconds(30));
        Thread.Sleep(3300);
        PngImage defeat = game.CaptureWindow();

        Assert.True(Count(defeat, 540, 300, 740, 420, IsTextWhite) > 1500, "the caption is not on screen");
        Assert.True(IsButtonGreen(defeat[560, 480]) && IsButtonGreen(defeat[720, 480]), "the restart button is not on screen");
        Assert.True(Brightness(defeat, 0, 600) < 55, "the backdrop does not darken the field: " + Brightness(defeat, 0, 600));

        game.Click(640, 480);
        game.WaitForLog("Button was clicked!", TimeSpan.FromSeconds(5));

        // The reloaded level opens on a fresh first draw; after the pick its first wave starts again.
        CloseDraw(game, draw: 2);
        Thread.Sleep(400);
        PngImage restarted = game.CaptureWindow();

        Assert.True(Brightness(restarted, 0, 600) > 70, "the reloaded level is still dark: " + Brightness(restarted, 0, 600));

        // Its units come from the wave director again, the first a second after this capture: one walks into
        // view within a few seconds, on top of the few purple pixels of the field's flowers.
        int field = Count(restarted, IsEnemyPurple);
        int enemy = 0;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (enemy < field + 500 && clock.Elapsed < TimeSpan.FromSeconds(15))
        {
            enemy = Math.Max(enemy, Count(game.CaptureWindow(), IsEnemyPurple));
        }

        Assert.True(enemy >= field + 500, $"the reloaded level has no enemies in view: {enemy} purple pixels at most, {field} on the empty field");
        Assert.Equal(0, game.CloseWindow());
    }

    [DesktopFact(Resources = [Music, Hit])]
    public void Escape_opens_the_pause_panel_whose_buttons_resume_and_quit_to_the_menu()
    {
        using GameProcess game = StartGame();
        PickMiddleCard(game);
        Thread.Sleep(300);
        int pauses = CountOf(game, DrawPause);
        game.HoldKey("Escape", TimeSpan.FromMilliseconds(150));
        WaitForCount(game, DrawPause, pauses + 1, TimeSpan.FromSeconds(5));
        Thread.Sleep(200);
        Assert.True(Count(game.CaptureWindow(), 450, 230, 830, 490, IsPanelCream) > 20000, "the pause panel is not on screen");

        game.Click(640, 350);
        Thread.Sleep(300);
        Assert.True(Count(game.CaptureWindow(), 450, 230, 830, 490, IsPanelCream) < 500, "the pause panel stayed after resuming");

        game.HoldKey("Escape", TimeSpan.FromMilliseconds(150));
        Thread.Sleep(300);
        game.Click(640, 440);
        Thread.Sleep(500);
        PngImage menu = game.CaptureWindow();

        // The menu's logo is orange lettering across the top middle.
        Assert.True(Count(menu, 380, 150, 900, 260, IsLogoOrange) > 3000, "the menu is not on screen");
        Assert.Equal(0, game.CloseWindow());
    }

    // The scene opens paused on its first draw; the middle card sits at the centre of the 1280 × 720 view.
    // A click that lands before the window takes input is lost, so it is repeated until the pick shows in the log.
    private static void CloseDraw(GameProcess game, int draw = 1)
    {
        WaitForCount(game, DrawPause, draw, TimeSpan.FromSeconds(10));
        Thread.Sleep(200);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (CountOf(game, FirstWave) < draw && clock.Elapsed < TimeSpan.FromSeconds(8))
        {
            // The draw's "skip reward" button, low on the right.
            game.Click(1110, 632);
            var wait = System.Diagnostics.Stopwatch.StartNew();
            while (CountOf(game, FirstWave) < draw && wait.Elapsed < TimeSpan.FromMilliseconds(1500))
            {
                Thread.Sleep(20);
            }
        }

        WaitForCount(game, FirstWave, draw, TimeSpan.FromSeconds(1));
    }

    private static void PickMiddleCard(GameProcess game, int draw = 1)
    {
        WaitForCount(game, DrawPause, 1, TimeSpan.FromSeconds(10));
        Thread.Sleep(200);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (CountOf(game, Picked) < draw && clock.Elapsed < TimeSpan.FromSeconds(8))
        {
            game.Click(640, 350);
            var wait = System.Diagnostics.Stopwatch.StartNew();
            while (CountOf(game, Picked) < draw && wait.Elapsed < TimeSpan.FromMilliseconds(500))
            {
                Thread.Sleep(20);
            }
        }

        WaitForCount(game, Picked, draw, TimeSpan.FromSeconds(1));
    }

    private static int CountOf(GameProcess game, string message) =>
        game.LogLines().Count(l => l.EndsWith(" " + message, StringComparison.Ordinal));

    private static void WaitForCount(GameProcess game, string message, int count, TimeSpan timeout)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (CountOf(game, message) < count)
        {
            Assert.True(clock.Elapsed < timeout, $"\"{message}\" was logged fewer than {count} times in {timeout.TotalSeconds} s");
            Thread.Sleep(50);
        }
    }

    private static bool IsPanelCream((byte R, byte G, byte B) c) => c.R > 210 && c.G > 200 && c.B > 170 && c.R > c.B + 15;

    private static bool IsLogoOrange((byte R, byte G, byte B) c) => c.R > 220 && c.G > 120 && c.G < 210 && c.B < 110;

    private static double LastTime(List<string> lines, string message)
    {
        string last = lines.Last(l => l.EndsWith(" " + message, StringComparison.Ordinal));
        return double.Parse(last[1..last.IndexOf(']', StringComparison.Ordinal)], CultureInfo.InvariantCulture);
    }

    private static bool IsHeroRed((byte R, byte G, byte B) c) => c.R > 150 && c.G < 90 && c.B < 90;

    // The knob's cream face and gold cap; its base is a dark translucent disc centred at (200, 550).
    private static bool IsKnobCream((byte R, byte G, byte B) c) => c.R > 215 && c.G > 195 && c.B > 120;

    private static bool IsEnemyPurple((byte R, byte G, byte B) c) => c.B > 110 && c.B > c.G + 25 && c.R > c.G + 10;

    // Fresh damage numbers (and a hit enemy's flash) are near white; only a few stone highlights come close.
    private static bool IsNumberText((byte R, byte G, byte B) c)
    {
        int max = Math.Max(c.R, Math.Max(c.G, c.B));
        int min = Math.Min(c.R, Math.Min(c.G, c.B));
        return min > 175 && max - min < 12;
    }

    private static bool IsTextWhite((byte R, byte G, byte B) c) => c.R > 235 && c.G > 235 && c.B > 235;

    private static bool IsButtonGreen((byte R, byte G, byte B) c) => c.G > 120 && c.G > c.R + 30 && c.G > c.B + 30;

    private static int Count(PngImage image, Func<(byte R, byte G, byte B), bool> match) =>
        Count(image, 0, 80, image.Width, image.Height, match);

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

    private static (double X, double Y) Centroid(PngImage image, Func<(byte R, byte G, byte B), bool> match)
    {
        double sx = 0, sy = 0;
        int n = 0;
        for (int y = 80; y < image.Height; y++)
        {
            for (int x = 0; x < image.Width; x++)
            {
                if (match(image[x, y]))
                {
                    sx += x;
                    sy += y;
                    n++;
                }
            }
        }

        Assert.True(n > 100, "too few pixels of that colour: " + n);
        return (sx / n, sy / n);
    }

    /// <summary>How many pixels left the field moved: the shift that best lines up a band near the bottom.</summary>
    private static int FieldShift(PngImage before, PngImage after)
    {
        int best = 0;
        double bestError = double.MaxValue;
        for (int shift = 0; shift <= 400; shift += 2)
        {
            double error = 0;
            for (int y = 620; y < 700; y += 4)
            {
                for (int x = 0; x < before.Width - 400; x += 2)
                {
                    (byte R, byte G, byte B) a = before[x + shift, y];
                    (byte R, byte G, byte B) b = after[x, y];
                    error += Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B);
                }
            }

            if (error < bestError)
            {
                bestError = error;
                best = shift;
            }
        }

        return best;
    }

    private static double Brightness(PngImage image, int x0, int y0)
    {
        double sum = 0;
        int n = 0;
        for (int y = y0; y < Math.Min(y0 + 100, image.Height); y += 2)
        {
            for (int x = x0; x < image.Width; x += 4)
            {
                (byte r, byte g, byte b) = image[x, y];
                sum += (r + g + b) / 3.0;
                n++;
            }
        }

        return sum / n;
    }
}
