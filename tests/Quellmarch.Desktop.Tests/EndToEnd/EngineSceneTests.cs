using System.Globalization;

namespace Quellmarch.Desktop.Tests.EndToEnd;

/// <summary>
/// The engine test scene, seen and heard from outside: a camera of 5.625 units half-height over a
/// 1280×720 view (64 pixels a unit, origin at the centre), a still panel at (−4, 2), and a walker at
/// (0, −1) that moves by the axes and plays "boom" at volume 0.5 when Space goes down.
/// </summary>
public sealed class EngineSceneTests(XServer server) : IClassFixture<XServer>
{
    private const int PixelsPerUnit = 64;
    private const float ClipVolume = 0.5f;

    // Measured: OpenAL Soft's stereo wave output carries a centred mono voice at 0.593 of its level on each
    // channel (at volumes 0.5 and 1 alike, so the source's volume itself is applied linearly).
    private const double CentredVoiceGain = 0.593;

    private static readonly (byte R, byte G, byte B) Background = (0, 128, 0);

    private const string Panel = "Sprites/UI/panel.png";
    private const string Boom = "Audio/boom.wav";

    private static string Resource(string path) => Path.Combine(Path.GetDirectoryName(GameProcess.Executable)!, "resources", path);

    private static (int X, int Y) Project(float x, float y) => (640 + (int)MathF.Round(x * PixelsPerUnit), 360 - (int)MathF.Round(y * PixelsPerUnit));

    [DesktopFact(Resources = [Panel, Boom])]
    public void Sprites_are_drawn_at_their_projected_places_and_a_held_arrow_key_moves_the_walker()
    {
        using GameProcess game = GameProcess.Start(server, "--scene", "EngineTest");
        Thread.Sleep(300);
        PngImage before = game.CaptureWindow();
        PngImage panel = PngImage.Load(Resource(Panel));

        AssertColour(Background, before[40, 40], "the camera's background");
        AssertSpriteAt(before, panel, Project(-4, 2));
        AssertSpriteAt(before, panel, Project(0, -1));

        game.HoldKey("Right", TimeSpan.FromMilliseconds(600));
        string stopped = game.WaitForLogStarting("diagnostic mover stopped at ", TimeSpan.FromSeconds(10));
        string[] at = stopped["diagnostic mover stopped at ".Length..].Split(' ');
        float x = float.Parse(at[0], CultureInfo.InvariantCulture);
        float y = float.Parse(at[1], CultureInfo.InvariantCulture);
        Assert.InRange(x, 1.2f, 6f); // 4 units a second for the 0.6 s or so the game saw the key held
        Assert.Equal(-1f, y);

        Thread.Sleep(200);
        PngImage after = game.CaptureWindow();
        AssertSpriteAt(after, panel, Project(x, y));
        AssertSpriteAt(after, panel, Project(-4, 2));
        AssertColour(Background, after[Project(0, -1).X - 30, Project(0, -1).Y], "where the walker was");
        Assert.Equal(0, game.CloseWindow());
    }

    [DesktopFact(Resources = [Panel, Boom])]
    public void A_played_clip_lands_in_the_sound_capture_at_its_volume()
    {
        using GameProcess game = GameProcess.Start(server, "--scene", "EngineTest");
        Thread.Sleep(500);
        game.HoldKey("space", TimeSpan.FromMilliseconds(250));
        game.WaitForLog("diagnostic sound played", TimeSpan.FromSeconds(10));
        double playedAt = game.LogTime("diagnostic sound played")!.Value;
        WaveCapture clip = WaveCapture.Load(Resource(Boom));
        Thread.Sleep(TimeSpan.FromSeconds(clip.Seconds + 0.5));
        Assert.Equal(0, game.CloseWindow());

        WaveCapture capture = WaveCapture.Load(game.WavePath);
        Assert.True(capture.HeaderComplete);
        Assert.True(capture.Seconds > playedAt + clip.Seconds, "the capture is " + capture.Seconds + " s long");
        double before = capture.Rms(0, playedAt - 0.2);
        double during = capture.Rms(playedAt - 0.2, playedAt + clip.Seconds + 0.3);
        // The clip's energy spread over the longer window it was measured in.
        double expected = clip.Rms(0, clip.Seconds) * ClipVolume * CentredVoiceGain * Math.Sqrt(clip.Seconds / (clip.Seconds + 0.5));
        Assert.Equal(0, before);
        Assert.InRange(during / expected, 0.9, 1.1);
    }

    [DesktopFact(Resources = [Panel, Boom])]
    public void A_resized_window_letterboxes_the_view_and_clicks_map_into_it()
    {
        using GameProcess game = GameProcess.Start(server, "--scene", "EngineTest");
        game.Resize(1000, 700);
        Thread.Sleep(500);
        PngImage shot = game.CaptureWindow();
        Assert.Equal((1000, 700), (shot.Width, shot.Height));

        // A 1000×562 view, centred: black bars of 69 pixels above and below.
        AssertColour((0, 0, 0), shot[500, 30], "the top bar");
        AssertColour((0, 0, 0), shot[500, 670], "the bottom bar");
        AssertColour(Background, shot[500, 75], "the top of the view");
        AssertColour(Background, shot[500, 625], "the bottom of the view");

        game.Click(250, 69 + 140);
        string down = game.WaitForLogStarting("diagnostic pointer down at ", TimeSpan.FromSeconds(10));
        Assert.Equal("diagnostic pointer down at 250 140 of 1000 562", down);
        Assert.Equal(0, game.CloseWindow());
    }

    /// <summary>The screen around <paramref name="centre"/> shows the sprite's own pixels (within filtering error).</summary>
    private static void AssertSpriteAt(PngImage screen, PngImage sprite, (int X, int Y) centre)
    {
        foreach ((int dx, int dy) in new[] { (0, 0), (-20, -20), (20, 20), (-20, 20), (25, -10) })
        {
            AssertColour(sprite[(sprite.Width / 2) + dx, (sprite.Height / 2) + dy], screen[centre.X + dx, centre.Y + dy], $"{centre} + ({dx}, {dy})");
        }
    }

    private static void AssertColour((byte R, byte G, byte B) expected, (byte R, byte G, byte B) seen, string where)
    {
        bool close = Math.Abs(seen.R - expected.R) <= 12 && Math.Abs(seen.G - expected.G) <= 12 && Math.Abs(seen.B - expected.B) <= 12;
        Assert.True(close, $"at {where} the screen shows {seen}, expected {expected}");
    }
}
