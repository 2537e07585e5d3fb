using System.Text.Json;
using Quellmarch.Desktop.Tests.EndToEnd;

namespace Quellmarch.Desktop.Tests.UI;

/// <summary>
/// The audio settings panel in the real window, opened by the settings button its test component builds in the
/// top-right corner: a slider moved and the music switched off are heard at once, kept in settings.json, and the
/// next start of the game plays no music at all. The panel sits in the middle of the 1280 × 720 view: the music
/// slider runs from x 445 to 735 at y 316, its switch is at (930, 316) and the close button at (775, 472).
/// </summary>
public sealed class AudioSettingsEndToEndTests(XServer server) : IClassFixture<XServer>
{
    private static readonly string ShotFolder = Path.Combine(Path.GetTempPath(), "quellmarch-frontdoor-shots");

    [DesktopFact]
    public void Music_switched_off_in_the_panel_stays_off_at_the_next_start()
    {
        string settings;
        WaveCapture first;
        using (GameProcess game = GameProcess.Start(server, "--scene", "AudioSettingsTest"))
        {
            game.WaitForLog("scene shown: AudioSettingsTest", TimeSpan.FromSeconds(10));
            Thread.Sleep(1000);
            game.Click(1200, 40);
            Assert.True(Eventually(() => PanelShown(game.CaptureWindow())), "the settings button did not open the panel");
            // A panel made on first use is drawn a frame before it reads its stored values, which would undo an
            // early click: let it settle, and click again at the same spot until the new value is stored.
            Thread.Sleep(1000);
            Assert.True(
                Eventually(() =>
                {
                    game.Click(532, 316);
                    return Eventually(() => Stored(game, "float", "BGMVolume") is < 0.99, TimeSpan.FromSeconds(1));
                }),
                "moving the slider stored no new music volume");
            game.Click(930, 316);
            Assert.True(Eventually(() => Stored(game, "int", "BGMEnabled") == 0), "switching the music off was not stored");
            Keep(game, "audio-panel-muted.png");
            Thread.Sleep(1500);
            game.Click(775, 472);
            Thread.Sleep(300);
            Assert.Equal(0, game.CloseWindow());
            settings = File.ReadAllText(Path.Combine(game.ConfigDirectory, "settings.json"));
            first = WaveCapture.Load(game.WavePath);
        }

        using JsonDocument stored = JsonDocument.Parse(settings);
        Assert.Equal(0, stored.RootElement.GetProperty("int").GetProperty("BGMEnabled").GetInt32());
        Assert.InRange(stored.RootElement.GetProperty("float").GetProperty("BGMVolume").GetDouble(), 0.25, 0.35);
        Assert.True(first.Rms(0, first.Seconds - 2.2) > 0.002, "the music was not heard before it was switched off");
        Assert.True(first.Rms(first.Seconds - 1.2, first.Seconds - 0.2) < 1e-4, "the music went on after it was switched off");

        using GameProcess next = GameProcess.StartWithSettings(server, settings);
        next.WaitForLog("scene shown: Menu", TimeSpan.FromSeconds(10));
        Thread.Sleep(2000);
        Assert.Equal(0, next.CloseWindow());
        WaveCapture second = WaveCapture.Load(next.WavePath);
        Assert.True(second.HeaderComplete && second.Seconds > 1.5, "the capture holds " + second.Seconds + " s");
        Assert.Equal(0, second.Peak());
        Assert.Contains(next.LogMessages(), m => m.StartsWith("Successfully loaded language file", StringComparison.Ordinal));
    }

    // The panel's cream face covers the menu picture from x 255 to 1025 and y 206 to 513.
    private static bool PanelShown(PngImage shot)
    {
        (byte r, byte g, byte b) = shot[290, 480];
        return r > 190 && g > 175 && b > 140;
    }

    private static double? Stored(GameProcess game, string kind, string key)
    {
        string path = Path.Combine(game.ConfigDirectory, "settings.json");
        if (!File.Exists(path))
        {
            return null;
        }

        try
        {
            using JsonDocument stored = JsonDocument.Parse(File.ReadAllText(path));
            return stored.RootElement.TryGetProperty(kind, out JsonElement values) && values.TryGetProperty(key, out JsonElement value)
                ? value.GetDouble()
                : null;
        }
        catch (Exception e) when (e is IOException or JsonException)
        {
            return null;
        }
    }

    private static bool Eventually(Func<bool> condition) => Eventually(condition, TimeSpan.FromSeconds(8));

    private static bool Eventually(Func<bool> condition, TimeSpan limit)
    {
        var wait = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            if (wait.Elapsed > limit)
            {
                return false;
            }

            Thread.Sleep(100);
        }

        return true;
    }

    private static void Keep(GameProcess game, string name)
    {
        game.CaptureWindow();
        Directory.CreateDirectory(ShotFolder);
        string newest = Directory.GetFiles(game.WorkDirectory, "window-*.png").OrderBy(File.GetLastWriteTimeUtc).Last();
        File.Copy(newest, Path.Combine(ShotFolder, name), overwrite: true);
    }
}
