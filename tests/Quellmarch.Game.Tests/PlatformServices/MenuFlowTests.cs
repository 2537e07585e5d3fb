/*
 * Drives the shipped menu as a player would, with each platform answer given by hand. A test
 * enters the scene, clicks a button, sets the answer on the scripted platform and calls Settle,
 * since the game's continuations run only while frames are stepped. Results are read from the
 * visible buttons, the info log and the list of recorded platform calls. What happens between an
 * answer and its Settle is often the point: the account or the scene is changed there, before the
 * game has seen the answer.
 */
using Quellmarch.Engine.Platform;
using Quellmarch.Engine.SceneManagement;
using Quellmarch.Game.PlatformServices;

namespace Quellmarch.Game.Tests.PlatformServices;

/// <summary>The menu's login, compliance check and buttons against the scripted platform.</summary>
public sealed class MenuFlowTests
{
    [Fact]
    public void A_first_start_initialises_the_platform_once_and_shows_only_the_login_button()
    {
        using MenuHost menu = new MenuHost().Enter();

        Assert.True(menu.LoginShown);
        // Both buttons are looked up one by one because StartShown is also false when only one of
        // them is missing.
        Assert.False(menu.World.Find("Canvas/StartButton") is not null || menu.World.Find("Canvas/SettingsButton") is not null);
        // Single fails on a second initialisation just as it does on none, which is how "once" is
        // checked.
        var init = Assert.Single(menu.Platform.Calls, c => c.Operation == "Core.Initialize");
        var options = (PlatformOptions)init.Arguments[0]!;
        Assert.Equal((MenuHost.Account.ClientId, MenuHost.Account.ClientToken), (options.ClientId, options.ClientToken));
        Assert.Equal(new ComplianceOptions { ShowSwitchAccount = false, UseAgeRange = true }, init.Arguments[1]);
        Assert.Single(menu.Platform.ComplianceCallbacks);
        // With no cached account there is nobody to check, so no check may start before a login.
        Assert.Equal(0, menu.Platform.CallCount("Compliance.Startup"));
    }

    [Fact]
    public void A_login_shows_start_only_once_the_check_has_passed()
    {
        using MenuHost menu = new MenuHost().Enter();
        menu.Click("Canvas/LoginButton");
        Assert.Equal(["public_profile"], menu.Platform.Calls.Single(c => c.Operation == "Account.Login").Arguments);

        menu.Platform.CompleteLogin(MenuHost.Player);
        menu.Settle();
        // The login alone has started the check, and with the account's union id. Until the check
        // is answered the flag stays false and the login button stays up.
        Assert.Equal("union-1", Assert.Single(menu.Platform.Calls, c => c.Operation == "Compliance.Startup").Arguments[0]);
        Assert.True(menu.LoginShown);
        Assert.False(GameSDKManager.Instance!.hasCheckedCompliance);

        menu.Platform.ReportCompliance(ComplianceCode.LoginSuccess);
        menu.Settle();
        Assert.True(GameSDKManager.Instance!.hasCheckedCompliance);
        Assert.True(menu.StartShown);
        Assert.False(menu.LoginShown);

        menu.Click("Canvas/SettingsButton");
        Assert.True(Game.Audio.AudioSettingsUI.Instance!.IsPanelVisible());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_cancelled_or_failed_login_is_logged_and_the_login_button_stays(bool cancel)
    {
        using MenuHost menu = new MenuHost().Enter();
        menu.Click("Canvas/LoginButton");
        if (cancel)
        {
            menu.Platform.CancelLogin();
        }
        else
        {
            menu.Platform.FailLogin(new PlatformException(5, "network"));
        }

        menu.Settle();
        // Cancelling and failing share this one info message, and neither may be logged as an
        // error.
        Assert.Contains("用户登录取消或错误", menu.Info);
        Assert.True(menu.LoginShown);
        Assert.Equal(0, menu.Platform.CallCount("Compliance.Startup"));
        Assert.Empty(menu.Errors);

        // The player can try again.
        menu.Click("Canvas/LoginButton");
        // The earlier request has been answered, so one pending login means that the new click
        // reached the platform.
        Assert.Equal(1, menu.Platform.PendingLogins);
    }

    [Fact]
    public void Back_in_the_menu_a_cached_account_that_passed_this_run_sees_start_at_once_without_a_new_check()
    {
        using MenuHost menu = new MenuHost().Enter();
        menu.Click("Canvas/LoginButton");
        menu.Platform.CompleteLogin(MenuHost.Player);
        menu.Settle();
        menu.Platform.ReportCompliance(ComplianceCode.LoginSuccess);
        menu.Settle();

        // Click settles as well, so the scene has already changed by the next line.
        menu.Click("Canvas/StartButton");
        Assert.Equal("SampleScene", Scenes.ActiveScene);
        menu.Enter("Menu");

        Assert.True(menu.StartShown);
        Assert.False(menu.LoginShown);
        // The platform's records cover both visits to the menu. The first visit accounts for the
        // single check, initialisation and callback, so the return must add nothing to them.
        Assert.Equal(1, menu.Platform.CallCount("Compliance.Startup"));
        Assert.Equal(1, menu.Platform.CallCount("Core.Initialize"));
        Assert.Single(menu.Platform.ComplianceCallbacks);
        Assert.Equal(1, menu.Platform.CallCount("Compliance.RegisterCallback"));

        // The ad controller placed in each scene survives the loads once, never twice.
        Assert.Single(menu.World.FindObjectsOfType<AdInit>());
    }

    [Fact]
    public void A_cached_account_from_an_earlier_run_is_checked_again_before_start_appears()
    {
        using MenuHost menu = new MenuHost(cached: MenuHost.Player).Enter();

        // A cached account only spares the player the login. The check starts on entering, and as
        // the test never answers it, the start button must stay away.
        Assert.Equal("union-1", Assert.Single(menu.Platform.Calls, c => c.Operation == "Compliance.Startup").Arguments[0]);
        Assert.True(menu.LoginShown);
        Assert.False(menu.World.Find("Canvas/StartButton") is not null);
    }

    [Fact]
    public void An_account_that_vanishes_before_the_check_is_logged_out_and_the_login_button_shows()
    {
        using MenuHost menu = new MenuHost().Enter();
        menu.Click("Canvas/LoginButton");
        menu.Platform.CompleteLogin(MenuHost.Player);
        // The order matters: the login has succeeded, but the account is gone before Settle runs
        // the continuation. The lookup that precedes the check then finds nobody, and the game
        // logs out instead.
        menu.Platform.CachedAccount = null;
        menu.Settle();

        Assert.Equal(1, menu.Platform.CallCount("Account.Logout"));
        Assert.Equal(0, menu.Platform.CallCount("Compliance.Startup"));
        Assert.True(menu.LoginShown);
    }

    [Fact]
    public void Failing_account_queries_are_logged_at_info_and_leave_the_player_at_the_login_button()
    {
        using MenuHost menu = new MenuHost();
        // The error has to be set before Enter, because the menu queries the account as it starts.
        // It stays set, so the query after the login fails as well.
        menu.Platform.CurrentAccountError = new PlatformException(3, "no session");
        menu.Enter();
        Assert.Contains("本地无有效用户信息", menu.Info);
        Assert.True(menu.LoginShown);

        menu.Click("Canvas/LoginButton");
        menu.Platform.CompleteLogin(MenuHost.Player);
        menu.Settle();
        // The two queries have different messages: the one at start gives a fixed text, while this
        // one adds the exception's message.
        Assert.Contains("获取用户信息出现异常：no session", menu.Info);
        Assert.Equal(1, menu.Platform.CallCount("Account.Logout"));
        Assert.True(menu.LoginShown);
        Assert.Empty(menu.Errors);
    }

    [Fact]
    public void Leaving_the_menu_while_the_platform_answers_touches_nothing_of_the_old_scene()
    {
        using MenuHost menu = new MenuHost().Enter();
        menu.Click("Canvas/LoginButton");
        // The login is still pending when the scene changes. The test steps no frames between the
        // load and the answer, so the continuation runs only once the menu has been left.
        menu.Host.LoadScene("SampleScene");
        menu.Platform.CompleteLogin(MenuHost.Player);
        menu.Settle();

        Assert.Equal(0, menu.Platform.CallCount("Compliance.Startup"));
        Assert.Empty(menu.Errors);
    }
}
