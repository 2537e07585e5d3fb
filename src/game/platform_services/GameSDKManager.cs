/*
 * Carries the compliance state between menu visits. LoginScene calls InitSDK, then
 * StartCheckCompliance with the account's id; the service answers later through
 * OnComplianceResult, which records a pass and switches the menu's buttons. A LoginScene that
 * starts afterwards reads hasCheckedCompliance to skip a second check.
 */
using Quellmarch.Engine.Core;
using Quellmarch.Engine.Logging;
using Quellmarch.Engine.Platform;
using Quellmarch.Engine.Services;

namespace Quellmarch.Game.PlatformServices;

/// <summary>
/// The play-time compliance controller: initialises the platform once per run, starts the check for an
/// account, remembers whether it passed, and reacts to the service's result codes.
/// </summary>
public sealed class GameSDKManager
{
    private static readonly SingleInstance<GameSDKManager> lazy = SingleInstance.Plain(() => new GameSDKManager());

    public readonly string clientId;

    public readonly string clientToken;

    public readonly Action<int, string> ComplianceCallback;

    public bool hasInit;

    private GameSDKManager()
    {
        PlatformAccountSettings settings = PublishingPlatform.Settings;
        clientId = settings.ClientId;
        clientToken = settings.ClientToken;
        ComplianceCallback = OnComplianceResult;
    }

    public static GameSDKManager? Instance => lazy.Instance;

    public bool hasCheckedCompliance { get; private set; }

    public void InitSDK()
    {
        // Without a platform hasInit stays false, so a later menu visit can try again; after a
        // success, further calls do nothing and the callback is registered only once.
        if (hasInit || PublishingPlatform.Current is not { } platform)
        {
            return;
        }

        var options = new PlatformOptions { ClientId = clientId, ClientToken = clientToken };
        var compliance = new ComplianceOptions { ShowSwitchAccount = false, UseAgeRange = true };
        platform.Core.Initialize(options, compliance);
        platform.Compliance.RegisterCallback(ComplianceCallback);
        // Set last, so an exception from the calls above leaves initialisation open to another
        // attempt.
        hasInit = true;
    }

    public void StartCheckCompliance(string userIdentifier)
    {
        // Cleared before the request, so a pass from an earlier check cannot count for this
        // account while the answer is pending.
        hasCheckedCompliance = false;
        PublishingPlatform.Current?.Compliance.Startup(userIdentifier);
    }

    private static void OnComplianceResult(int code, string message)
    {
        switch (code)
        {
            case ComplianceCode.LoginSuccess:
                if (Instance is { } manager)
                {
                    // Recorded before the scene lookup: if the player has left the menu, no
                    // LoginScene is found, but the next one still sees the pass.
                    manager.hasCheckedCompliance = true;
                }

                World.Current?.FindObjectOfType<LoginScene>()?.showLoginBtn(false);
                break;
            case ComplianceCode.Exited:
            case ComplianceCode.SwitchAccount:
            case ComplianceCode.RealNameStop:
                // These three results end the session: the account is logged out, so a new login
                // is needed before another check.
                PublishingPlatform.Current?.Account.Logout();
                break;
            case ComplianceCode.AgeLimit:
            case ComplianceCode.InvalidClientOrNetworkError:
                break;
            case ComplianceCode.PeriodRestrict:
            case ComplianceCode.DurationLimit:
                // A minor stopped by the rules during play must not find start open in the menu.
                if (Instance is { } stopped)
                {
                    stopped.hasCheckedCompliance = false;
                }

                Log.Info("其他可选回调");
                break;
            default:
                Log.Info("其他可选回调");
                break;
        }
    }
}
