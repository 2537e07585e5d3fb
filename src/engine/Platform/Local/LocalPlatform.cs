using System.Diagnostics;
using System.Globalization;
using Quellmarch.Engine.Core;
using Quellmarch.Engine.Logging;

namespace Quellmarch.Engine.Platform.Local;

/// <summary>
/// The publishing platform on a desktop: local player profiles instead of accounts, the play-time rules for
/// minors on an injectable clock, and rewarded videos made on the spot, each with a dialog of its own drawn
/// by the engine's UI. Account settings and profiles live in the config folder.
/// </summary>
public sealed class LocalPlatform : IPublishingPlatform, IPlatformCore
{
    private readonly LocalAccountService account;
    private readonly LocalComplianceService compliance;
    private readonly LocalRewardVideoService ads;

    private LocalPlatform(World world, string folder, PlatformAccountSettings registration, StandInSettings settings, Func<DateTime> clock)
    {
        World = world;
        Registration = registration;
        StandIn = settings;
        Clock = clock;
        Profiles = new ProfileStore(folder, world.Log);
        Dialogs = new LocalDialogs(world, this);
        account = new LocalAccountService(this);
        compliance = new LocalComplianceService(this, new PlayRules(settings));
        ads = new LocalRewardVideoService(this);
    }

    public IPlatformCore Core => this;

    public IAccountService Account => account;

    public IComplianceService Compliance => compliance;

    public IRewardVideoService RewardVideo => ads;

    public StandInSettings StandIn { get; }

    public ProfileStore Profiles { get; }

    /// <summary>Turns a language key of the dialogs into the text of the game's current language; the game sets it.</summary>
    public Func<string, string> Texts { get; set; } = key => key;

    /// <summary>Whether the last initialisation named the client this folder registered.</summary>
    public bool ClientValid { get; private set; }

    /// <summary>The compliance options of the last initialisation.</summary>
    public ComplianceOptions ComplianceOptions { get; private set; } = new();

    internal World World { get; }

    internal PlatformAccountSettings Registration { get; }

    internal Func<DateTime> Clock { get; }

    internal LocalDialogs Dialogs { get; }

    internal LocalComplianceService ComplianceService => compliance;

    /// <summary>
    /// Gives <paramref name="world"/> the stand-in over <paramref name="folder"/> and the account settings of its
    /// platform settings file (written on a first start). <paramref name="clock"/> is the local time; null uses
    /// the stand-in setting "now", else the real clock.
    /// </summary>
    public static LocalPlatform Attach(World world, string folder, Func<DateTime>? clock = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        (PlatformAccountSettings registration, StandInSettings settings) = PlatformSettingsFile.Load(folder, world.Log);
        var platform = new LocalPlatform(world, folder, registration, settings, clock ?? ClockOf(settings));
        world.Platform = platform;
        world.PlatformSettings = registration;
        platform.Dialogs.Prepare();
        return platform;
    }

    public void Initialize(PlatformOptions options, ComplianceOptions? compliance = null)
    {
        ArgumentNullException.ThrowIfNull(options);
        ClientValid = options.ClientId == Registration.ClientId && options.ClientToken == Registration.ClientToken;
        ComplianceOptions = compliance ?? new ComplianceOptions();
        World.Log.Write(LogLevel.Info, "Local platform: initialised with " + options + (ClientValid ? "" : "; the client is not the one registered here"));
    }

    internal void Post(Action action) => World.MainThread.Post(_ => action(), null);

    internal void Tick(float realSeconds) => compliance.Tick(realSeconds);

    internal void Stop() => compliance.EndSession();

    private static Func<DateTime> ClockOf(StandInSettings settings)
    {
        if (settings.Now is { } text && DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.None, out DateTime start))
        {
            var since = Stopwatch.StartNew();
            return () => start + since.Elapsed;
        }

        return () => TimeProvider.System.GetLocalNow().DateTime;
    }
}
