using Quellmarch.Engine.Core;
using Quellmarch.Engine.Logging;
using Quellmarch.Engine.Platform;

namespace Quellmarch.Game.PlatformServices;

/// <summary>
/// The menu's login controller: it shows the login button until an account has passed the compliance
/// check of this run, then the start and settings buttons.
/// </summary>
public class LoginScene : Behaviour
{
    /// <summary>The one scope the game asks the account service for.</summary>
    public static readonly IReadOnlyList<string> Scopes = ["public_profile"];

    public SceneObject? startBtn;

    public SceneObject? settingBtn;

    public SceneObject? LoginBtn;

    public async void OnLoginButtonClick()
    {
        if (PublishingPlatform.Current is not { } platform)
        {
            return;
        }

        try
        {
            await platform.Account.LoginAsync(Scopes);
        }
        catch (Exception)
        {
            Log.Info("用户登录取消或错误");
            return;
        }

        if (!IsDestroyed)
        {
            await StartCheckCompliance();
        }
    }

    public async Task StartCheckCompliance()
    {
        if (PublishingPlatform.Current is not { } platform)
        {
            return;
        }

        PlatformAccount? account = null;
        try
        {
            account = await platform.Account.GetCurrentAccountAsync();
        }
        catch (Exception e)
        {
            Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, "获取用户信息出现异常：{0}", e.Message));
        }

        // The player may have left the menu while the platform answered.
        if (IsDestroyed)
        {
            return;
        }

        if (account is not null)
        {
            GameSDKManager.Instance?.StartCheckCompliance(account.UnionId);
            return;
        }

        platform.Account.Logout();
        showLoginBtn(true);
    }

    public void showLoginBtn(bool show)
    {
        SetActive(LoginBtn, show);
        SetActive(startBtn, !show);
        SetActive(settingBtn, !show);

        // Keyboard and gamepad players see where they are at once, unless they are busy elsewhere on the screen.
        SceneObject? focus = show ? LoginBtn : startBtn;
        if (focus != null && World is { } world && FocusIsFree(world))
        {
            world.Ui.EventSystem.SetSelectedGameObject(focus);
        }
    }

    protected override async void Start()
    {
        GameSDKManager? manager = GameSDKManager.Instance;
        manager?.InitSDK();
        if (LoginBtn != null && LoginBtn!.ActiveInHierarchy && World is { } world && FocusIsFree(world))
        {
            world.Ui.EventSystem.SetSelectedGameObject(LoginBtn);
        }

        if (PublishingPlatform.Current is not { } platform)
        {
            return;
        }

        PlatformAccount? account = null;
        try
        {
            account = await platform.Account.GetCurrentAccountAsync();
        }
        catch (Exception)
        {
            Log.Info("本地无有效用户信息");
        }

        if (IsDestroyed)
        {
            return;
        }

        if (account is null)
        {
            showLoginBtn(true);
        }
        else if (manager?.hasCheckedCompliance == true)
        {
            showLoginBtn(false);
        }
        else
        {
            await StartCheckCompliance();
        }
    }

    /// <summary>Nothing is selected, or only one of this menu's three buttons (which may just have been hidden).</summary>
    private bool FocusIsFree(World world)
    {
        SceneObject? selected = world.Ui.EventSystem.CurrentSelectedGameObject;
        return selected is null || !selected.ActiveInHierarchy || selected == LoginBtn || selected == startBtn || selected == settingBtn;
    }

    private static void SetActive(SceneObject? obj, bool active)
    {
        if (obj != null)
        {
            obj!.SetActive(active);
        }
    }
}
