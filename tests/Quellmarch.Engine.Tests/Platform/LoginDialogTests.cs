/*
 * Drives the local platform's login dialog through a headless world as a player would, by clicking
 * scene objects and holding keys. Each dialog test starts a login as a task, steps frames until
 * the dialog shows, acts on it, then reads the outcome from the task or from the current account.
 * Profiles and the cached account reach a later world only through the config folder, so the
 * restart test hands one TempFolder to three StandIn instances in turn. The last two tests look at
 * the files in that folder directly.
 */
using Quellmarch.Engine.Input;
using Quellmarch.Engine.Platform;
using Quellmarch.Engine.Platform.Local;
using Quellmarch.Engine.Tests.Content;

namespace Quellmarch.Engine.Tests.Platform;

/// <summary>The stand-in's login dialog, its profiles and the cached account.</summary>
public sealed class LoginDialogTests
{
    [Fact]
    public void Creating_then_choosing_profiles_logs_in_and_the_account_survives_a_restart_until_logout()
    {
        // The test owns this folder and declares it first, so it is disposed after the worlds that
        // use it.
        using var folder = new TempFolder();
        PlatformAccount first;
        using (var standIn = new StandIn(folder))
        {
            Assert.Null(standIn.Await(standIn.Local.Account.GetCurrentAccountAsync()));
            first = standIn.NewProfile();
            Assert.False(standIn.Showing("Login"));
            Assert.Equal(first, standIn.Await(standIn.Local.Account.GetCurrentAccountAsync()));

            PlatformAccount second = standIn.NewProfile();
            Assert.NotEqual(first.UnionId, second.UnionId);
        }

        using (var restarted = new StandIn(folder))
        {
            // The second profile was the last to log in, so it is the one a new world returns,
            // without any dialog.
            Assert.Equal("Player 2", restarted.Await(restarted.Local.Account.GetCurrentAccountAsync())!.Name);

            // The task cannot end before a profile is chosen, so it is kept and awaited only after
            // the click; awaiting it here would use up the frame limit and fail.
            Task<PlatformAccount> login = restarted.Local.Account.LoginAsync(["public_profile"]);
            restarted.Settle();
            Assert.True(restarted.Showing("Login/Panel/Profile2"));
            restarted.Click("Login/Panel/Profile1");
            Assert.Equal(first, restarted.Await(login));

            restarted.Local.Account.Logout();
            Assert.Null(restarted.Await(restarted.Local.Account.GetCurrentAccountAsync()));
        }

        using var afterLogout = new StandIn(folder);
        // A third world shows that the logout itself was stored, while both profiles stay
        // available for a later login.
        Assert.Null(afterLogout.Await(afterLogout.Local.Account.GetCurrentAccountAsync()));
        Assert.Equal(2, afterLogout.Local.Profiles.Profiles.Count);
    }

    [Theory]
    [InlineData(Key.None)]
    [InlineData(Key.Escape)]
    [InlineData(Key.GamepadB)]
    public void Cancel_by_button_by_Escape_or_by_the_gamepad_s_B_ends_every_pending_login_with_a_cancellation(Key key)
    {
        using var standIn = new StandIn();
        Task<PlatformAccount> first = standIn.Local.Account.LoginAsync(["public_profile"]);
        // Two logins are pending at once but share a single dialog, so one cancel has to end both
        // tasks.
        Task<PlatformAccount> second = standIn.Local.Account.LoginAsync(["public_profile"]);
        standIn.Settle();
        Assert.Single(standIn.World.LiveObjects, o => o.Name == "Login");

        // Key.None marks the case that clicks the Cancel button instead of pressing a key.
        if (key != Key.None)
        {
            standIn.Host.HoldKey(key);
            standIn.Host.StepFrames(1);
            standIn.Host.ReleaseKey(key);
            standIn.Settle();
        }
        else
        {
            standIn.Click("Login/Panel/Cancel");
        }

        Assert.False(standIn.Showing("Login"));
        // Await rethrows the task's own exception, so the cancellation arrives as itself and not
        // wrapped in an AggregateException.
        Assert.Throws<TaskCanceledException>(() => standIn.Await(first));
        Assert.Throws<TaskCanceledException>(() => standIn.Await(second));
        Assert.Null(standIn.Await(standIn.Local.Account.GetCurrentAccountAsync()));
    }

    [Fact]
    public void The_keyboard_focus_starts_in_the_dialog_and_Enter_presses_it()
    {
        using var standIn = new StandIn();
        Task<PlatformAccount> login = standIn.Local.Account.LoginAsync(["public_profile"]);
        standIn.Settle();
        Assert.Equal("Create", standIn.World.Ui.EventSystem.CurrentSelectedGameObject?.Name);

        // The key is down for one stepped frame and up for the next, so the move to Cancel is
        // finished before the next key goes down.
        standIn.Host.HoldKey(Key.Right);
        standIn.Host.StepFrames(1);
        standIn.Host.ReleaseKey(Key.Right);
        standIn.Host.StepFrames(1);
        Assert.Equal("Cancel", standIn.World.Ui.EventSystem.CurrentSelectedGameObject?.Name);
        standIn.Host.HoldKey(Key.GamepadA);
        standIn.Host.StepFrames(1);
        standIn.Host.ReleaseKey(Key.GamepadA);
        standIn.Settle();
        Assert.Throws<TaskCanceledException>(() => standIn.Await(login));
    }

    [Fact]
    public void The_profiles_file_is_replaced_whole_and_readable_by_its_owner_only()
    {
        using var standIn = new StandIn();
        standIn.NewProfile();
        string path = Path.Combine(standIn.Folder.Path, ProfileStore.FileName);

        // A reader holding the old file keeps reading the old file whole: the new one was renamed over it.
        using var old = new StreamReader(new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete));
        // This save happens while the first version is still open. On Windows, replacing an open
        // file needs the FileShare.Delete given to that reader.
        standIn.NewProfile();

        // The open reader still sees one profile although the path now leads to a file with two.
        Assert.Equal(1, System.Text.Json.JsonDocument.Parse(old.ReadToEnd()).RootElement.GetProperty("profiles").GetArrayLength());
        Assert.False(File.Exists(path + ".tmp"));
        Assert.Equal(2, System.Text.Json.JsonDocument.Parse(File.ReadAllText(path)).RootElement.GetProperty("profiles").GetArrayLength());
        // Unix file modes are not supported on Windows, where the call would throw.
        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Path.Combine(standIn.Folder.Path, PlatformSettingsFile.FileName)));
        }
    }

    [Fact]
    public void Unreadable_profiles_and_settings_files_are_kept_aside_and_the_stand_in_starts_afresh()
    {
        using var folder = new TempFolder();
        // Both files must be in place before the StandIn is built, because its constructor
        // attaches the platform to this folder.
        folder.Write(ProfileStore.FileName, "{ not json");
        folder.Write(PlatformSettingsFile.FileName, "{ \"clientToken\": ");
        using var standIn = new StandIn(folder);
        Assert.Empty(standIn.Local.Profiles.Profiles);
        Assert.Contains(standIn.Host.LogEntries, e => e.Level == Logging.LogLevel.Warning && e.Message.Contains(ProfileStore.FileName, StringComparison.Ordinal));
        // The broken settings held no usable token, so a new one of 40 letters and digits has to
        // be there.
        Assert.Matches("^[A-Za-z0-9]{40}$", standIn.World.PlatformSettings.ClientToken);

        // Both unreadable files are kept beside the new ones, so nothing of them is lost.
        string[] kept = Directory.GetFiles(folder.Path, "*.corrupt-*").Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray()!;
        Assert.Equal(2, kept.Length);
        Assert.Equal("{ not json", File.ReadAllText(Directory.GetFiles(folder.Path, ProfileStore.FileName + ".corrupt-*").Single()));
    }
}
