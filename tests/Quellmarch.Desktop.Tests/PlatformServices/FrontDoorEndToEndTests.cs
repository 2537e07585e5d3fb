/*
 * Drives the real game process with keys and clicks, and follows it through its log lines and the
 * colours of captured pixels. Each test starts its own game on the shared X server, waits for the
 * menu, walks the dialogs in order and ends by closing the window and searching the output and log
 * for secrets. A step must wait for the dialog it acts on, because input sent early would land on
 * whatever is on screen then. The fixed seed keeps the dealt cards the same from run to run.
 */
using System.Diagnostics;
using Quellmarch.Desktop.Tests.EndToEnd;
using static Quellmarch.Desktop.Tests.EndToEnd.DrawScreen;

namespace Quellmarch.Desktop.Tests.PlatformServices;

/// <summary>
/// The front door in the real window from a fresh config folder, through the local stand-in's dialogs:
/// menu, login, real-name step, compliance, start, the first draw, and the draw's advertisement.
/// Dialog buttons sit on a 1280 × 720 view: the login dialog's create button at (505, 550), the
/// compliance dialog's row at y 500, the video's close button at (1025, 80).
/// </summary>
public sealed class FrontDoorEndToEndTests(XServer server) : IClassFixture<XServer>
{
    /// <summary>
    /// These lines are compared whole with the logged messages, so a change of wording in the game
    /// makes the waits time out.
    /// </summary>
    private const string Login = "Local platform: Login dialog shown";
    private const string Compliance = "Local platform: Compliance dialog shown";
    private const string Video = "Local platform: Video dialog shown";
    private const string DrawPause = "Game paused manually.";

    /// <summary>
    /// The limit for each single wait, not for a whole test.
    /// </summary>
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(30);

    [DesktopFact]
    public void Keyboard_alone_leads_a_new_player_from_the_menu_through_login_and_compliance_to_the_first_draw()
    {
        using GameProcess game = GameProcess.Start(server, "--seed", "3");
        WaitForMenu(game);
        Keep(game, "menu-login");
        Assert.True(IsButtonGreen(game.CaptureWindow()[640, 480]), "no login button");

        Press(game, "Return");
        WaitFor(game, Login, 1);
        PngImage login = Keep(game, "login-dialog");
        // This point lies inside the dialog's panel and off the menu's buttons, so the same pixel
        // later tells whether a dialog is still open.
        Assert.True(IsPanel(login[640, 180]), "the login dialog is not on screen");

        Press(game, "Return");
        WaitFor(game, Compliance, 1);
        Keep(game, "realname-dialog");
        Press(game, "Return");
        // The real-name step and the compliance dialog log the same line, so the second dialog is
        // recognised by the count reaching 2.
        WaitFor(game, Compliance, 2);
        Keep(game, "compliance-adult");
        Press(game, "Return");
        Thread.Sleep(600);
        PngImage menu = Keep(game, "menu-start");
        Assert.False(IsPanel(menu[640, 180]), "a dialog stayed open");

        Press(game, "Return");
        game.WaitForLog(DrawPause, Wait);
        PngImage draw = WaitForCards(game, Wait);
        Keep(game, "first-draw");
        Assert.All(CardCentres, x => Assert.True(HasCardFrame(draw, x)));

        // The answer given by keyboard must have been stored in the config folder, not just shown.
        string profiles = File.ReadAllText(Path.Combine(game.ConfigDirectory, "platform-profiles.json"));
        Assert.Contains("\"Adult\"", profiles, StringComparison.Ordinal);
        // The window is closed before the secrets are looked for, so that what the game writes
        // while shutting down is searched too.
        Assert.Equal(0, game.CloseWindow());
        AssertNoSecretIn(game);
    }

    [DesktopFact]
    public void A_minor_is_refused_outside_the_allowed_hours_and_stays_at_the_login_button()
    {
        // A fixed clock makes the refusal independent of the hour at which the test runs.
        var config = new Dictionary<string, string> { ["platform.json"] = "{ \"standIn\": { \"now\": \"2026-03-06T10:30:00\" } }" };
        using GameProcess game = GameProcess.StartWithConfig(server, config, "--seed", "3");
        CreateAccountByMouse(game);
        // The middle button of the real-name step is the minor's answer; the advertisement test
        // clicks the left one, at x 420, for an adult.
        game.Click(640, 500);
        WaitFor(game, Compliance, 2);
        Thread.Sleep(300);
        PngImage refused = Keep(game, "minor-refused");
        Assert.True(IsPanel(refused[640, 180]), "no refusal on screen");

        game.Click(640, 500);
        game.WaitForLog("其他可选回调", Wait);
        Thread.Sleep(400);
        PngImage after = Keep(game, "minor-after");
        Assert.True(IsButtonGreen(after[640, 480]), "the login button is gone");
        // A draw would have logged its pause, so the missing line shows that the refused player
        // did not get into the game.
        Assert.False(game.LogHas(DrawPause));
        Assert.Equal(0, game.CloseWindow());
        AssertNoSecretIn(game);
    }

    [DesktopFact]
    public void The_draw_s_advertisement_watched_to_the_end_grants_one_more_re_deal()
    {
        // The video is cut to 3 seconds so that it ends within the fixed sleeps below.
        var config = new Dictionary<string, string> { ["platform.json"] = "{ \"standIn\": { \"videoSeconds\": 3 } }" };
        using GameProcess game = GameProcess.StartWithConfig(server, config, "--seed", "3");
        CreateAccountByMouse(game);
        game.Click(420, 500);
        WaitFor(game, Compliance, 2);
        game.Click(530, 500);
        Thread.Sleep(600);
        game.Click(640, 450);
        game.WaitForLog(DrawPause, Wait);
        WaitForCards(game, Wait);

        // The first click uses up the free re-deal, so the second one brings up the
        // advertisement's offer.
        game.Click(640, 630);
        Thread.Sleep(400);
        game.Click(640, 630);
        Thread.Sleep(400);
        Keep(game, "ad-offer");
        game.Click(520, 460);
        WaitFor(game, Video, 1);
        Thread.Sleep(800);
        PngImage playing = Keep(game, "video-playing");
        Thread.Sleep(600);
        PngImage later = game.CaptureWindow();
        // Two captures 600 ms apart must differ inside the video's area, which a frozen picture
        // would not.
        Assert.True(Differences(playing, later, 200, 150, 880, 400) > 200, "the video does not move");
        // By the end of this sleep 0.3 + 0.8 + 0.6 + 2.5 = 4.2 seconds have passed since the video
        // was seen in the log, more than its 3. Shorter sleeps would close it early and earn no
        // reward.
        Thread.Sleep(2500);
        Keep(game, "video-done");
        game.Click(1025, 80);
        Thread.Sleep(600);

        // With the free re-deal spent, this click changes the cards only if the video granted
        // another; otherwise they would stay as captured here.
        PngImage before = WaitForCards(game, Wait);
        game.Click(640, 630);
        Thread.Sleep(600);
        PngImage dealt = game.CaptureWindow();
        Keep(game, "re-dealt");
        Assert.True(Differences(before, dealt, 210, 170, 860, 360) > 500, "the granted refresh dealt nothing new");
        Assert.Equal(0, game.CloseWindow());
        AssertNoSecretIn(game);
    }

    private static void AssertNoSecretIn(GameProcess game)
    {
        // The tests that write their own platform.json give only the standIn part, yet both keys
        // are read here, so they must be in the file by the time the game has closed. A missing
        // key throws and fails the test.
        string settings = File.ReadAllText(Path.Combine(game.ConfigDirectory, "platform.json"));
        using var json = System.Text.Json.JsonDocument.Parse(settings);
        foreach (string key in new[] { "clientToken", "mediaKey" })
        {
            string secret = json.RootElement.GetProperty(key).GetString()!;
            Assert.DoesNotContain(secret, game.Output, StringComparison.Ordinal);
            Assert.DoesNotContain(secret, File.ReadAllText(game.LogPath), StringComparison.Ordinal);
        }
    }

    // The menu's controller initialises the platform before its first frame; the account's answer follows.
    /// <summary>From the menu's login button through the login dialog's create button to the real-name step.</summary>
    private static void CreateAccountByMouse(GameProcess game)
    {
        WaitForMenu(game);
        game.Click(640, 480);
        WaitFor(game, Login, 1);
        game.Click(505, 550);
        WaitFor(game, Compliance, 1);
    }

    private static void WaitForMenu(GameProcess game)
    {
        game.WaitForLogStarting("Local platform: initialised with", Wait);
        // The line comes before the menu's first frame, so the pause gives the login button time
        // to appear.
        Thread.Sleep(700);
    }

    private static void Press(GameProcess game, string key)
    {
        // The key stays down across several frames, and the pause after it lets the game react
        // before the next step.
        game.HoldKey(key, TimeSpan.FromMilliseconds(150));
        Thread.Sleep(250);
    }

    /// <summary>
    /// The count covers the whole log since the game started, not since this call, so a repeated
    /// dialog needs a higher number each time.
    /// </summary>
    private static void WaitFor(GameProcess game, string line, int count)
    {
        var clock = Stopwatch.StartNew();
        while (game.LogMessages().Count(m => m == line) < count)
        {
            Assert.True(clock.Elapsed < Wait, "the game never logged \"" + line + "\" " + count + " times; it said:\n" + game.Output);
            Thread.Sleep(50);
        }

        // The line is logged as the dialog opens; the pause lets it be drawn before a capture or a
        // click.
        Thread.Sleep(300);
    }

    // The beige of a dialog's panel.
    private static bool IsPanel((byte R, byte G, byte B) p) => p.R > 200 && p.G > 190 && p.B > 140 && p.R - p.B > 20;

    private static bool IsButtonGreen((byte R, byte G, byte B) p) => p.G > p.R + 20 && p.G > p.B + 20;

    /// <summary>Captures the window and keeps a copy for a person to look at.</summary>
    private static PngImage Keep(GameProcess game, string name)
    {
        PngImage image = game.CaptureWindow();
        string folder = Path.Combine(Path.GetTempPath(), "quellmarch-frontdoor-shots");
        Directory.CreateDirectory(folder);
        // The capture just taken is the newest window-*.png in the work folder. The copy has a
        // fixed name, so each run replaces the last one's pictures.
        string newest = Directory.EnumerateFiles(game.WorkDirectory, "window-*.png").OrderBy(File.GetLastWriteTimeUtc).Last();
        File.Copy(newest, Path.Combine(folder, name + ".png"), overwrite: true);
        return image;
    }
}
