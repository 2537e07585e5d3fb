/*
 * Boots the game on the scripted platform and gives menu tests short ways to enter a scene, click
 * and read the results. The constructor only prepares the settings and the cached account; nothing
 * is loaded until Enter, so a test can still change the platform in between. Enter and Click both
 * settle, while an answer given on Platform needs its own Settle.
 */
using Quellmarch.Engine.Core;
using Quellmarch.Engine.Hosting;
using Quellmarch.Engine.Logging;
using Quellmarch.Engine.Platform;
using Quellmarch.Engine.Platform.Scripted;

namespace Quellmarch.Game.Tests.PlatformServices;

/// <summary>The shipped menu scene on the scripted platform, with the account settings a developer account would have.</summary>
internal sealed class MenuHost : IDisposable
{
    public static readonly PlatformAccount Player = new("open-1", "union-1", "玩家 1");

    /// <summary>
    /// The id, token and key have 18, 40 and 64 characters, the lengths FrontDoorSecretsTests
    /// expects of generated settings.
    /// </summary>
    public static readonly PlatformAccountSettings Account = new()
    {
        ClientId = "abcdefghij01234567",
        ClientToken = "T0kenT0kenT0kenT0kenT0kenT0kenT0kenT0ken",
        MediaId = 1234567,
        MediaKey = new string('K', 64),
        Channel = "local",
        AdRefreshId = 42,
    };

    public MenuHost(PlatformAccount? cached = null)
    {
        Host = GameHost.Boot();
        Host.World.PlatformSettings = Account;
        Platform.CachedAccount = cached;
    }

    public HeadlessHost Host { get; }

    public World World => Host.World;

    /// <summary>
    /// The cast holds because Boot is called without the local platform; with another platform it
    /// would throw.
    /// </summary>
    public ScriptedPlatform Platform => (ScriptedPlatform)Host.World.Platform;

    public bool LoginShown => Shown("Canvas/LoginButton");

    /// <summary>
    /// Needs both buttons, so false does not prove that both are gone.
    /// </summary>
    public bool StartShown => Shown("Canvas/StartButton") && Shown("Canvas/SettingsButton");

    public MenuHost Enter(string scene = "Menu")
    {
        Assert.True(Host.LoadScene(scene));
        Settle();
        return this;
    }

    /// <summary>Steps the few frames in which the platform's answers and their continuations arrive.</summary>
    public void Settle() => Host.StepFrames(4);

    public void Click(string path)
    {
        Assert.True(Host.Click(path), "nothing to click at " + path);
        Settle();
    }

    /// <summary>
    /// Built anew from the log at each read, so a list taken earlier does not grow.
    /// </summary>
    public List<string> Info => [.. Host.LogEntries.Where(e => e.Level == LogLevel.Info).Select(e => e.Message)];

    public List<string> Errors => [.. Host.LogEntries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message)];

    public void Dispose() => Host.Dispose();

    private bool Shown(string path) => World.Find(path) is not null;
}
