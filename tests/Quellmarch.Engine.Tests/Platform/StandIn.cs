/*
 * Joins a HeadlessHost to a LocalPlatform and gives tests blocking helpers over its task-based
 * calls. Dialogs and answers advance only as frames are stepped, so a test starts an operation,
 * calls Settle, clicks by path and then calls Await for the result.
 */
using Quellmarch.Engine.Core;
using Quellmarch.Engine.Hosting;
using Quellmarch.Engine.Platform;
using Quellmarch.Engine.Platform.Local;
using Quellmarch.Engine.Tests.Content;

namespace Quellmarch.Engine.Tests.Platform;

/// <summary>A headless world on the local stand-in over a config folder of its own, with a clock the test sets.</summary>
internal sealed class StandIn : IDisposable
{
    /// <summary>
    /// True only when the constructor made the folder; a folder passed in stays with the caller,
    /// who may open another StandIn on it.
    /// </summary>
    private readonly bool ownsFolder;

    public StandIn(TempFolder? folder = null, string? settings = null)
    {
        ownsFolder = folder is null;
        Folder = folder ?? new TempFolder();
        if (settings is not null)
        {
            // Written before the host is built, because the platform is attached during that
            // construction.
            Folder.Write(PlatformSettingsFile.FileName, settings);
        }

        // The Platform callback sets Local, which the lines below rely on. The clock is passed as
        // a lambda, so a later change to Now reaches the platform.
        Host = new HeadlessHost(new BootSettings
        {
            World = new WorldOptions { Seed = 0, ResourcesRoot = Folder.Path },
            LoadFirstScene = false,
            Platform = world => Local = LocalPlatform.Attach(world, Folder.Path, () => Now),
        });
        Host.World.MakeCurrent();

        // The dialogs show their keys, and the countdown its seconds.
        Local.Texts = key => key == "platform.video.countdown" ? "{0}" : key;
        Local.Core.Initialize(new PlatformOptions { ClientId = Host.World.PlatformSettings.ClientId, ClientToken = Host.World.PlatformSettings.ClientToken }, new ComplianceOptions { ShowSwitchAccount = true });
        Local.Compliance.RegisterCallback((code, _) => Codes.Add(code));
    }

    public TempFolder Folder { get; }

    public HeadlessHost Host { get; }

    public LocalPlatform Local { get; private set; } = null!;

    public DateTime Now { get; set; } = new(2026, 3, 6, 20, 15, 0);

    /// <summary>The compliance codes reported so far.</summary>
    public List<int> Codes { get; } = [];

    public World World => Host.World;

    public void Settle() => Host.StepFrames(3);

    public void Click(string path)
    {
        Assert.True(Host.Click("PlatformDialogs/" + path), "nothing to click at " + path);
        Settle();
    }

    public bool Showing(string dialog) => World.Find("PlatformDialogs/" + dialog) is not null;

    /// <summary>
    /// Steps at most 20 frames, then fails the test instead of hanging. A failed or cancelled task
    /// throws its own exception here.
    /// </summary>
    public T Await<T>(Task<T> task)
    {
        for (int i = 0; i < 20 && !task.IsCompleted; i++)
        {
            Host.StepFrames(1);
        }

        Assert.True(task.IsCompleted, "the platform did not answer");
        return task.GetAwaiter().GetResult();
    }

    /// <summary>Logs in with a new profile through the dialog, verified as <paramref name="age"/> unless null.</summary>
    public PlatformAccount NewProfile(ProfileAge? age = null)
    {
        Task<PlatformAccount> login = Local.Account.LoginAsync(["public_profile"]);
        Settle();
        Click("Login/Panel/Create");
        PlatformAccount account = Await(login);
        if (age is { } verified)
        {
            // The age is set on the stored profile after the login has finished, and Save writes
            // it to the folder.
            Local.Profiles.Find(account.UnionId)!.Age = verified;
            Local.Profiles.Save();
        }

        return account;
    }

    public void Dispose()
    {
        Host.Dispose();
        if (ownsFolder)
        {
            Folder.Dispose();
        }
    }
}
