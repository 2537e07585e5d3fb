/*
 * Tests a controller that runs login and compliance by itself, on three plain objects standing for
 * the buttons instead of the menu scene. MenuHost supplies the world and the scripted platform but
 * never loads a scene; Spawn wires the controller and brings it to life. Platform state that the
 * controller reads at its start must therefore be set before Spawn. Calls to toLogin go through
 * OnMainThread, and each answer is followed by Settle.
 */
using Quellmarch.Engine.Core;
using Quellmarch.Engine.Logging;
using Quellmarch.Engine.Platform;
using Quellmarch.Game.PlatformServices;

namespace Quellmarch.Game.Tests.PlatformServices;

/// <summary>The self-contained menu controller against the scripted platform.</summary>
public sealed class PlatformInitTests : IDisposable
{
    private readonly MenuHost menu;
    /// <summary>
    /// Field initialisers run before the constructor, so these three objects are made before the
    /// host exists. They join its world only when Spawn adds them.
    /// </summary>
    private readonly SceneObject start = new("Start");
    private readonly SceneObject settings = new("Settings");
    private readonly SceneObject login = new("Login");

    public PlatformInitTests()
    {
        menu = new MenuHost();
    }

    public void Dispose() => menu.Dispose();

    [Fact]
    public void Creation_initialises_without_then_with_the_compliance_option_and_only_500_lets_the_player_in()
    {
        PlatformInit controller = Spawn();

        // One creation initialises twice: first with null as the second argument, then with the
        // compliance options. The checks below go by index because that order is part of the
        // behaviour.
        var inits = menu.Platform.Calls.Where(c => c.Operation == "Core.Initialize").ToList();
        Assert.Equal(2, inits.Count);
        var options = (PlatformOptions)inits[0].Arguments[0]!;
        Assert.Equal(
            (MenuHost.Account.ClientId, MenuHost.Account.ClientToken, true, PlatformRegion.MainlandChina, PlatformLanguage.ChineseSimplified),
            (options.ClientId, options.ClientToken, options.EnableLog, options.Region, options.PreferredLanguage));
        Assert.Null(inits[0].Arguments[1]);
        Assert.Equal(new ComplianceOptions { ShowSwitchAccount = true, UseAgeRange = false }, inits[1].Arguments[1]);
        Assert.Equal((false, true), (start.ActiveSelf, login.ActiveSelf));

        // Shows that an answer alone is not enough, since a limit code must leave isLogin false.
        // The passing code that follows works on the same controller, so the earlier refusal does
        // not lock the player out.
        menu.Platform.ReportCompliance(ComplianceCode.DurationLimit);
        menu.Settle();
        Assert.False(controller.isLogin);

        menu.Platform.ReportCompliance(ComplianceCode.LoginSuccess);
        menu.Settle();
        Assert.True(controller.isLogin);
        Assert.Equal((true, true, false), (start.ActiveSelf, settings.ActiveSelf, login.ActiveSelf));
    }

    [Fact]
    public void A_cached_account_is_checked_rather_than_let_in()
    {
        menu.Platform.CachedAccount = MenuHost.Player;
        PlatformInit controller = Spawn();

        // Having an account starts a check but does not count as a login. Only the answer may set
        // isLogin, and none is given here.
        Assert.False(controller.isLogin);
        Assert.Equal("union-1", Assert.Single(menu.Platform.Calls, c => c.Operation == "Compliance.Startup").Arguments[0]);
        Assert.True(login.ActiveSelf);
    }

    [Fact]
    public void A_failing_first_query_logs_the_message()
    {
        menu.Platform.CurrentAccountError = new PlatformException(2, "offline");
        Spawn();
        Assert.Contains("获取用户信息失败 offline", menu.Info);
    }

    [Fact]
    public void Login_outcomes_are_logged_as_the_controller_words_them()
    {
        PlatformInit controller = Spawn();

        // The three attempts run one after the other on one controller, each settled before the
        // next, so every answer meets exactly one open request.
        OnMainThread(controller.toLogin);
        menu.Platform.CancelLogin();
        menu.Settle();
        OnMainThread(controller.toLogin);
        menu.Platform.FailLogin(new PlatformException(7, "denied"));
        menu.Settle();
        OnMainThread(controller.toLogin);
        menu.Platform.CompleteLogin(MenuHost.Player);
        menu.Settle();

        // The filter drops unrelated info lines by their first characters. What remains must match
        // in number and in order: cancelled, failed with the exception's message, then succeeded
        // with the union id.
        Assert.Equal(["用户取消登录", "登录失败，出现异常：denied", "登录成功，当前用户 ID：union-1"], menu.Info.Where(m => m.StartsWith("用户取消", StringComparison.Ordinal) || m.StartsWith("登录", StringComparison.Ordinal)).ToList());
        // Of the three attempts only the last may start a check.
        Assert.Equal("union-1", Assert.Single(menu.Platform.Calls, c => c.Operation == "Compliance.Startup").Arguments[0]);
    }

    [Fact]
    public void An_error_in_the_compliance_start_after_login_reaches_the_log_as_an_error_and_the_game_goes_on()
    {
        PlatformInit controller = Spawn();
        OnMainThread(controller.toLogin);
        menu.Platform.CompleteLogin(MenuHost.Player);
        // Set after the login has been answered but before its continuation runs, so the login
        // succeeds and the account query behind the compliance start is what fails.
        menu.Platform.CurrentAccountError = new PlatformException(9, "session expired");
        menu.Settle();

        // Unlike a failing query at creation, which is logged as info, this failure must show up
        // at error level.
        Assert.Contains(menu.Errors, e => e.Contains("session expired", StringComparison.Ordinal));
        // More frames are stepped to show that the game loop survived the exception and that the
        // buttons still stand as before the login.
        menu.Settle();
        Assert.Equal((false, true), (start.ActiveSelf, login.ActiveSelf));
    }

    [Fact]
    public void A_controller_that_goes_takes_its_compliance_callback_with_it()
    {
        PlatformInit first = Spawn();
        Assert.Single(menu.Platform.ComplianceCallbacks);
        EngineObject.Destroy(first.SceneObject);
        menu.Settle();
        // A callback left behind would let a later code reach a controller that no longer exists.
        Assert.Empty(menu.Platform.ComplianceCallbacks);
        Assert.DoesNotContain(menu.Host.LogEntries, e => e.Level == LogLevel.Error);
    }

    // The way a button click calls it: inside a frame, where awaits resume on the main thread.
    private void OnMainThread(Action call)
    {
        // Posted work runs within the next frame, so one step is enough to make the call. The
        // platform's answer to it still needs a Settle afterwards.
        menu.World.MainThread.Post(_ => call(), null);
        menu.Host.StepFrames(1);
    }

    private PlatformInit Spawn()
    {
        var obj = new SceneObject("PlatformInit");
        PlatformInit controller = obj.AddComponent<PlatformInit>();
        // The buttons are wired before the controller's object is spawned, so its start-up code
        // finds them set. They are also spawned ahead of it.
        controller.startBtn = start;
        controller.settingBtn = settings;
        controller.LoginBtn = login;
        menu.World.Spawn(start);
        menu.World.Spawn(settings);
        menu.World.Spawn(login);
        menu.World.Spawn(obj);
        menu.Settle();
        return controller;
    }
}
