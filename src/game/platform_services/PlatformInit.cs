using System.Globalization;
using Quellmarch.Engine.Core;
using Quellmarch.Engine.Logging;
using Quellmarch.Engine.Platform;

namespace Quellmarch.Game.PlatformServices;

/// <summary>
/// The self-contained menu controller: it initialises the platform itself and shows the start and
/// settings buttons once the compliance service has let the player in (code 500).
/// </summary>
public class PlatformInit : Behaviour
{
    public SceneObject? startBtn;

    public SceneObject? settingBtn;

    public SceneObject? LoginBtn;

    [RuntimeState]
    public string clientId = string.Empty;

    [RuntimeState]
    public string clientToken = string.Empty;

    public bool isLogin;

    private Action<int, string>? callback;

    public async void toLogin()
    {
        if (PublishingPlatform.Current is not { } platform)
        {
            return;
        }

        PlatformAccount account;
        try
        {
            account = await platform.Account.LoginAsync(LoginScene.Scopes);
        }
        catch (OperationCanceledException)
        {
            Log.Info("用户取消登录");
            return;
        }
        catch (Exception e)
        {
            Log.Info(string.Format(CultureInfo.InvariantCulture, "登录失败，出现异常：{0}", e.Message));
            return;
        }

        toAuth();
        Log.Info("登录成功，当前用户 ID：" + account.UnionId);
    }

    /// <summary>Starts the compliance check for the current account. Its failures are logged as errors by the frame, never thrown further.</summary>
    public async void toAuth()
    {
        if (PublishingPlatform.Current is not { } platform)
        {
            return;
        }

        PlatformAccount? account = await platform.Account.GetCurrentAccountAsync();
        if (account is not null)
        {
            platform.Compliance.Startup(account.UnionId);
        }
    }

    protected override void Awake()
    {
        if (PublishingPlatform.Current is not { } platform)
        {
            return;
        }

        PlatformAccountSettings settings = PublishingPlatform.Settings;
        clientId = settings.ClientId;
        clientToken = settings.ClientToken;
        var options = new PlatformOptions
        {
            ClientId = clientId,
            ClientToken = clientToken,
            EnableLog = true,
            Region = PlatformRegion.MainlandChina,
            PreferredLanguage = PlatformLanguage.ChineseSimplified,
        };
        platform.Core.Initialize(options);
        platform.Core.Initialize(options, new ComplianceOptions { ShowSwitchAccount = true, UseAgeRange = false });
        callback = OnCompliance;
        platform.Compliance.RegisterCallback(callback);
    }

    // A cached account is only a login; it still has to pass this run's compliance check.
    protected override async void Start()
    {
        if (PublishingPlatform.Current is not { } platform)
        {
            return;
        }

        PlatformAccount? account;
        try
        {
            account = await platform.Account.GetCurrentAccountAsync();
        }
        catch (Exception e)
        {
            Log.Info("获取用户信息失败 " + e.Message);
            return;
        }

        if (account is not null && !IsDestroyed)
        {
            toAuth();
        }
    }

    protected override void Update()
    {
        SetActive(startBtn, isLogin);
        SetActive(settingBtn, isLogin);
        SetActive(LoginBtn, !isLogin);
    }

    // Each menu visit makes a new controller; the one that leaves takes its callback with it.
    protected override void OnDestroy()
    {
        if (callback is not null)
        {
            PublishingPlatform.Current?.Compliance.UnregisterCallback(callback);
        }
    }

    private static void SetActive(SceneObject? obj, bool active)
    {
        if (obj != null && obj!.ActiveSelf != active)
        {
            obj.SetActive(active);
        }
    }

    private void OnCompliance(int code, string message)
    {
        if (code == ComplianceCode.LoginSuccess)
        {
            isLogin = true;
        }
    }
}
