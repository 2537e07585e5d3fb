using Quellmarch.Engine.Core;

namespace Quellmarch.Engine.Platform.Scripted;

/// <summary>
/// A platform for tests: it records every call with its arguments and answers as the test says. Answers
/// arrive on the world's main thread at a later frame's continuation drain, as the real services' do:
/// awaited tasks complete there, callbacks and listeners are posted there.
/// </summary>
public sealed class ScriptedPlatform : IPublishingPlatform, IPlatformCore, IAccountService, IComplianceService, IRewardVideoService
{
    private readonly World world;
    private readonly List<TaskCompletionSource<PlatformAccount>> pendingLogins = [];
    private readonly List<Action<int, string>> callbacks = [];
    private readonly List<ScriptedRewardVideoAd> ads = [];
    private Action? adReady;

    public ScriptedPlatform(World world)
    {
        this.world = world;
    }

    public IPlatformCore Core => this;

    public IAccountService Account => this;

    public IComplianceService Compliance => this;

    public IRewardVideoService RewardVideo => this;

    /// <summary>Every call so far, in order.</summary>
    public List<PlatformCall> Calls { get; } = [];

    /// <summary>What "current account" answers (read when the answer arrives); a successful login sets it.</summary>
    public PlatformAccount? CachedAccount { get; set; }

    /// <summary>When set, "current account" fails with it.</summary>
    public Exception? CurrentAccountError { get; set; }

    /// <summary>Logins still waiting for the test's answer.</summary>
    public int PendingLogins => pendingLogins.Count;

    /// <summary>The compliance callbacks registered now.</summary>
    public IReadOnlyList<Action<int, string>> ComplianceCallbacks => callbacks;

    /// <summary>True keeps the ad service initialising until <see cref="CompleteAdInitialization"/>.</summary>
    public bool HoldAdInitialization { get; set; }

    public bool IsInitialized { get; private set; }

    /// <summary>The reward ads created so far, oldest first.</summary>
    public IReadOnlyList<ScriptedRewardVideoAd> Ads => ads;

    public int CallCount(string operation) => Calls.Count(c => c.Operation == operation);

    public void Initialize(PlatformOptions options, ComplianceOptions? compliance = null) =>
        Calls.Add(new PlatformCall("Core.Initialize", options, compliance));

    public Task<PlatformAccount?> GetCurrentAccountAsync()
    {
        Calls.Add(new PlatformCall("Account.GetCurrentAccount"));
        var answer = new TaskCompletionSource<PlatformAccount?>(TaskCreationOptions.RunContinuationsAsynchronously);
        Post(() =>
        {
            if (CurrentAccountError is { } error)
            {
                answer.SetException(error);
            }
            else
            {
                answer.SetResult(CachedAccount);
            }
        });
        return answer.Task;
    }

    public Task<PlatformAccount> LoginAsync(IReadOnlyList<string> scopes)
    {
        Calls.Add(new PlatformCall("Account.Login", scopes.ToArray()));
        var login = new TaskCompletionSource<PlatformAccount>(TaskCreationOptions.RunContinuationsAsynchronously);
        pendingLogins.Add(login);
        return login.Task;
    }

    public void Logout()
    {
        Calls.Add(new PlatformCall("Account.Logout"));
        CachedAccount = null;
    }

    /// <summary>Answers the oldest pending login with <paramref name="account"/>, which becomes the cached account.</summary>
    public void CompleteLogin(PlatformAccount account)
    {
        CachedAccount = account;
        TakeLogin().SetResult(account);
    }

    /// <summary>The player closes the login dialog.</summary>
    public void CancelLogin() => TakeLogin().SetCanceled();

    public void FailLogin(Exception error) => TakeLogin().SetException(error);

    public void RegisterCallback(Action<int, string> callback)
    {
        Calls.Add(new PlatformCall("Compliance.RegisterCallback", callback));
        if (!callbacks.Contains(callback))
        {
            callbacks.Add(callback);
        }
    }

    public void UnregisterCallback(Action<int, string> callback)
    {
        Calls.Add(new PlatformCall("Compliance.UnregisterCallback", callback));
        callbacks.Remove(callback);
    }

    public void Startup(string userIdentifier) => Calls.Add(new PlatformCall("Compliance.Startup", userIdentifier));

    /// <summary>The compliance service reports <paramref name="code"/> to every registered callback at the next drain.</summary>
    public void ReportCompliance(int code, string message = "")
    {
        foreach (Action<int, string> callback in callbacks.ToArray())
        {
            Post(() => callback(code, message));
        }
    }

    public void Initialize(AdConfig config, IAdPrivacyController privacy, Action ready)
    {
        Calls.Add(new PlatformCall("Ads.Initialize", config, privacy));
        adReady = ready;
        if (!HoldAdInitialization)
        {
            Post(CompleteAdInitialization);
        }
    }

    /// <summary>The ad service becomes ready and calls the game's completion callback.</summary>
    public void CompleteAdInitialization()
    {
        IsInitialized = true;
        Action? ready = adReady;
        adReady = null;
        ready?.Invoke();
    }

    public void RequestPermissionIfNecessary() => Calls.Add(new PlatformCall("Ads.RequestPermission"));

    public IRewardVideoAd CreateRewardVideoAd(AdRequest request)
    {
        Calls.Add(new PlatformCall("Ads.Create", request));
        var ad = new ScriptedRewardVideoAd(request, this);
        ads.Add(ad);
        return ad;
    }

    internal void Post(Action action) => world.MainThread.Post(_ => action(), null);

    private TaskCompletionSource<PlatformAccount> TakeLogin()
    {
        if (pendingLogins.Count == 0)
        {
            throw new InvalidOperationException("No login is pending");
        }

        TaskCompletionSource<PlatformAccount> login = pendingLogins[0];
        pendingLogins.RemoveAt(0);
        return login;
    }
}
