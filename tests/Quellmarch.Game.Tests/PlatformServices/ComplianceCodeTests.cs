/*
 * Plays the service's numeric compliance answers into a running game and checks what the
 * controller does with them. Each test enters a scene through MenuHost, feeds codes to its
 * scripted platform, steps frames with Settle, then reads the manager's flag, the log, the
 * platform's call counts and the buttons. GameSDKManager.Instance is looked up again for each
 * host, because a manager belongs to one world and does not carry over to the next.
 */
using Quellmarch.Engine.Platform;
using Quellmarch.Game.PlatformServices;

namespace Quellmarch.Game.Tests.PlatformServices;

/// <summary>What the compliance controller does with each result code of the service.</summary>
public sealed class ComplianceCodeTests
{
    [Theory]
    [InlineData(1000, true, false)]
    [InlineData(1001, true, false)]
    [InlineData(9002, true, false)]
    [InlineData(1100, false, false)]
    [InlineData(1200, false, false)]
    [InlineData(1030, false, true)]
    [InlineData(1050, false, true)]
    [InlineData(77, false, true)]
    public void Each_code_other_than_500_logs_out_or_logs_or_does_nothing_and_never_shows_start(int code, bool logsOut, bool logsOther)
    {
        using MenuHost menu = new MenuHost(cached: MenuHost.Player).Enter();
        // Info holds the whole log since boot, and entering with a cached account may already have
        // written to it. The count taken here lets Skip below leave only what the reported code
        // adds.
        int infoBefore = menu.Info.Count;

        menu.Platform.ReportCompliance(code, "message " + code);
        menu.Settle();

        Assert.Equal(logsOut ? 1 : 0, menu.Platform.CallCount("Account.Logout"));
        // The comparison is with the whole list, so a logout code such as 1000 must add no info
        // line, and a code such as 1030 must add exactly one.
        Assert.Equal(logsOther ? ["其他可选回调"] : [], menu.Info.Skip(infoBefore).ToList());
        Assert.False(GameSDKManager.Instance!.hasCheckedCompliance);
        Assert.True(menu.LoginShown);
        Assert.Null(menu.World.Find("Canvas/StartButton"));
    }

    [Fact]
    public void Code_500_in_the_game_scene_sets_the_flag_and_changes_no_UI()
    {
        using MenuHost menu = new MenuHost().Enter("SampleScene");
        GameSDKManager manager = GameSDKManager.Instance!;
        // The menu is never entered here, so the test itself initialises the SDK and then starts
        // the check that the code answers.
        manager.InitSDK();
        manager.StartCheckCompliance("union-1");

        menu.Platform.ReportCompliance(ComplianceCode.LoginSuccess);
        menu.Settle();

        Assert.True(manager.hasCheckedCompliance);
        Assert.Empty(menu.Errors);

        // A new check clears the flag until the service answers again.
        manager.StartCheckCompliance("union-1");
        Assert.False(manager.hasCheckedCompliance);
    }

    [Fact]
    public void Each_world_has_its_own_manager_so_a_new_game_initialises_and_checks_again()
    {
        GameSDKManager first;
        using (MenuHost one = new MenuHost().Enter())
        {
            first = GameSDKManager.Instance!;
            Assert.True(first.hasInit);
        }

        using MenuHost two = new MenuHost().Enter();
        Assert.NotSame(first, GameSDKManager.Instance);
        // The count belongs to the second world's platform. A value of 1 shows that the new
        // manager initialised for itself instead of taking over the first one's hasInit.
        Assert.Equal(1, two.Platform.CallCount("Core.Initialize"));
        Assert.Equal(MenuHost.Account.ClientId, GameSDKManager.Instance!.clientId);
    }

    [Theory]
    [InlineData(1030)]
    [InlineData(1050)]
    public void A_minor_stopped_by_the_rules_after_passing_is_checked_again_in_the_menu(int code)
    {
        using MenuHost menu = new MenuHost(cached: MenuHost.Player).Enter();
        menu.Platform.ReportCompliance(ComplianceCode.LoginSuccess);
        menu.Settle();
        Assert.True(menu.StartShown);

        // The click leaves the menu, so the limiting code arrives during play, after the flag has
        // been set.
        menu.Click("Canvas/StartButton");
        menu.Platform.ReportCompliance(code);
        menu.Settle();
        Assert.False(GameSDKManager.Instance!.hasCheckedCompliance);
        Assert.Contains("其他可选回调", menu.Info);

        menu.Enter("Menu");
        // The first startup came from entering with the cached account and the second from this
        // return, because the code cleared the flag in between.
        Assert.Equal(2, menu.Platform.CallCount("Compliance.Startup"));
        Assert.True(menu.LoginShown);
    }
}
