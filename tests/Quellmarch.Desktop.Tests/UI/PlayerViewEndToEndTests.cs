using System.Diagnostics;
using Quellmarch.Desktop.Tests.EndToEnd;
using static Quellmarch.Desktop.Tests.EndToEnd.DrawScreen;

namespace Quellmarch.Desktop.Tests.UI;

/// <summary>The game as a keyboard player meets it: the living menu, the focus on every screen, a restart's clean draw.</summary>
public sealed class PlayerViewEndToEndTests(XServer server) : IClassFixture<XServer>
{
    private const string Music = "Audio/Falling Leaves.ogg";
    private const string DrawPause = "Game paused manually.";
    private const string Picked = "点击了按钮";

    [DesktopFact(Resources = [Music])]
    public void The_menu_sounds_and_moves_from_the_start_and_the_keyboard_alone_plays_to_a_card_and_back_through_pause()
    {
        using GameProcess game = GameProcess.Start(server);
        game.WaitForLog("scene shown: Menu", TimeSpan.FromSeconds(15));
        double menuShown = game.LogTime("scene shown: Menu")!.Value;
        game.Focus();
        Thread.Sleep(1000);
        PngImage menu = game.CaptureWindow();
        Thread.Sleep(2000);
        PngImage later = game.CaptureWindow();
        Assert.True(Differences(menu, later, 0, 0, 1280, 720) > 300, "the menu's picture stood still");

        // Enter on the fresh menu presses the start button, then the first card of the draw.
        PressUntilLogged(game, "Return", DrawPause, 1);
        PressUntilLogged(game, "Return", Picked, 1);
        PressUntilLogged(game, "Escape", DrawPause, CountOf(game, DrawPause) + 1);
        Thread.Sleep(300);
        PngImage paused = game.CaptureWindow();
        Assert.True(Count(paused, 470, 290, 810, 410, IsFocusGold) > 600, "no focus frame around the resume button");
        game.HoldKey("Escape", TimeSpan.FromMilliseconds(150));
        Thread.Sleep(400);
        Assert.True(Count(game.CaptureWindow(), 470, 290, 810, 410, IsFocusGold) < 100, "Escape left the pause panel open");

        // Pause again, Tab to the quit button, Enter: back on the menu, whose music goes on.
        PressUntilLogged(game, "Escape", DrawPause, CountOf(game, DrawPause) + 1);
        game.HoldKey("Tab", TimeSpan.FromMilliseconds(150));
        Thread.Sleep(200);
        game.HoldKey("Return", TimeSpan.FromMilliseconds(150));
        Thread.Sleep(1200);
        Assert.True(Count(game.CaptureWindow(), 380, 150, 900, 260, IsLogoOrange) > 3000, "the menu is not on screen");
        Assert.Equal(0, game.CloseWindow());

        WaveCapture capture = WaveCapture.Load(game.WavePath);
        Assert.True(capture.HeaderComplete);
        // The sound output is written behind the game, by up to a second on a busy machine.
        double firstSecond = 0;
        for (double lag = 0; lag <= 1.0; lag += 0.05)
        {
            firstSecond = Math.Max(firstSecond, capture.Rms(menuShown + lag, menuShown + lag + 1.0));
        }

        Assert.True(firstSecond > 0.01, $"the menu's first second is silent (RMS {firstSecond})");
    }

    [DesktopFact]
    public void After_a_restart_the_new_draw_shows_no_damage_number_of_the_lost_run()
    {
        using GameProcess game = GameProcess.Start(server, "--scene", "SampleScene", "--seed", "7", "--lethal-enemies");
        game.WaitForLog(DrawPause, TimeSpan.FromSeconds(15));
        game.Focus();

        // Skipped without a card, so no skill clears the units before one reaches the hero.
        var clock = Stopwatch.StartNew();
        while (!game.LogLines().Exists(l => l.Contains("Wave 1 started!", StringComparison.Ordinal)) && clock.Elapsed < TimeSpan.FromSeconds(10))
        {
            game.Click(1110, 632);
            Thread.Sleep(700);
        }

        game.WaitForLog("开始播放失败动画序列", TimeSpan.FromSeconds(45));
        Thread.Sleep(3200);

        // The restart button holds the focus once it shows.
        PressUntilLogged(game, "Return", "Button was clicked!", 1);
        PngImage draw = WaitForCards(game, TimeSpan.FromSeconds(10));
        Thread.Sleep(500);
        draw = game.CaptureWindow();
        int numberPixels = CardCentres.Sum(x => Count(draw, x - 120, CardCentreY - 170, x + 120, CardCentreY + 170, IsNumberWhite));
        Assert.True(numberPixels < 40, $"{numberPixels} damage-number pixels over the new draw");
        Assert.Equal(0, game.CloseWindow());
    }

    /// <summary>Holds a key until the log shows <paramref name="message"/> the given number of times (a key before the window takes input is lost).</summary>
    private static void PressUntilLogged(GameProcess game, string key, string message, int count)
    {
        var clock = Stopwatch.StartNew();
        while (CountOf(game, message) < count)
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(10), $"\"{message}\" did not follow {key}");
            game.HoldKey(key, TimeSpan.FromMilliseconds(150));
            var wait = Stopwatch.StartNew();
            while (CountOf(game, message) < count && wait.Elapsed < TimeSpan.FromMilliseconds(700))
            {
                Thread.Sleep(20);
            }
        }
    }

    private static int CountOf(GameProcess game, string message) =>
        game.LogLines().Count(l => l.EndsWith(" " + message, StringComparison.Ordinal));

    private static int Count(PngImage image, int left, int top, int right, int bottom, Func<(byte R, byte G, byte B), bool> match)
    {
        int count = 0;
        for (int y = Math.Max(0, top); y < Math.Min(image.Height, bottom); y++)
        {
            for (int x = Math.Max(0, left); x < Math.Min(image.Width, right); x++)
            {
                if (match(image[x, y]))
                {
                    count++;
                }
            }
        }

        return count;
    }

    private static bool IsFocusGold((byte R, byte G, byte B) c) => c.R > 240 && c.G > 200 && c.G < 235 && c.B < 90;

    private static bool IsLogoOrange((byte R, byte G, byte B) c) => c.R > 220 && c.G > 120 && c.G < 210 && c.B < 110;

    // A damage number is white with a black outline; the cards' texts are gold or a lilac white.
    private static bool IsNumberWhite((byte R, byte G, byte B) c)
    {
        int max = Math.Max(c.R, Math.Max(c.G, c.B));
        int min = Math.Min(c.R, Math.Min(c.G, c.B));
        return min > 200 && max - min < 10;
    }
}
