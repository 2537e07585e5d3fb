/*
 * Answers account requests from the local profile store, with a dialog for the login. LoginAsync
 * puts a task in the pending list and posts Open; a button or Escape then ends in Choose or
 * Cancel, which closes the dialog and completes the waiting tasks together. The chosen profile
 * becomes the store's cached one, which GetCurrentAccountAsync reports until Logout clears it.
 */
using System.Numerics;
using Quellmarch.Engine.Core;
using Quellmarch.Engine.UI;

namespace Quellmarch.Engine.Platform.Local;

/// <summary>Accounts as local profiles: the login dialog chooses one, creates one or is cancelled.</summary>
internal sealed class LocalAccountService(LocalPlatform platform) : IAccountService
{
    public const string DialogName = "Login";

    private const int ShownProfiles = 4;

    private readonly List<TaskCompletionSource<PlatformAccount>> pending = [];
    private SceneObject? dialog;

    public Task<PlatformAccount?> GetCurrentAccountAsync()
    {
        var answer = new TaskCompletionSource<PlatformAccount?>(TaskCreationOptions.RunContinuationsAsynchronously);
        // The cached profile is read when the posted action runs, so a choice or logout made in
        // between counts; without one the answer is null.
        platform.Post(() => answer.SetResult(platform.Profiles.Cached?.ToAccount()));
        return answer.Task;
    }

    /// <summary>A second login while the dialog is open waits for the same choice.</summary>
    public Task<PlatformAccount> LoginAsync(IReadOnlyList<string> scopes)
    {
        var login = new TaskCompletionSource<PlatformAccount>(TaskCreationOptions.RunContinuationsAsynchronously);
        pending.Add(login);
        // Two logins made before the first posted Open has run both post it. The later Open
        // replaces the dialog of the same name, and both tasks stay pending for the one choice.
        if (dialog is null || dialog.IsDestroyed)
        {
            platform.Post(Open);
        }

        return login.Task;
    }

    public void Logout()
    {
        // Stops a minor's play time from counting on after the logout and saves the seconds not
        // yet written.
        platform.ComplianceService.EndSession();
        platform.Profiles.SetCached(null);
    }

    private void Open()
    {
        LocalDialogs dialogs = platform.Dialogs;
        DialogUi ui = dialogs.Ui;
        dialog = dialogs.Open(DialogName, new Vector2(640, 500));
        Transform panel = dialog.Transform.Find("Panel")!;
        ui.Text(panel, "Title", dialogs.T("platform.login.title"), new Vector2(560, 60), new Vector2(0, 195), 30f, bold: true);

        IReadOnlyList<LocalProfile> profiles = platform.Profiles.Profiles;
        Button? first = null;
        int shown = 0;
        // Walks back from the end of the list: with six profiles it shows indexes 5, 4, 3 and 2 at
        // heights 120, 52, -16 and -84, which stays above the buttons at -190.
        for (int i = profiles.Count - 1; i >= 0 && shown < ShownProfiles; i--, shown++)
        {
            LocalProfile profile = profiles[i];
            string label = dialogs.T("platform.login.profile", profile.Number, dialogs.T("platform.age." + profile.Age.ToString().ToLowerInvariant()));
            Button button = ui.Button(panel, "Profile" + profile.Number, label, new Vector2(420, 58), new Vector2(0, 120 - (shown * 68)), () => Choose(profile));
            first ??= button;
        }

        if (profiles.Count == 0)
        {
            ui.Text(panel, "Empty", dialogs.T("platform.login.empty"), new Vector2(560, 120), new Vector2(0, 40), 24f);
        }

        Button create = ui.Button(panel, "Create", dialogs.T("platform.login.create"), new Vector2(240, 62), new Vector2(-135, -190), Create);
        ui.Button(panel, "Cancel", dialogs.T("platform.login.cancel"), new Vector2(240, 62), new Vector2(135, -190), Cancel);
        dialogs.Show(dialog, first ?? create, Cancel);
    }

    private void Choose(LocalProfile profile)
    {
        // Set before the logins complete, so code resumed by them already finds this profile as
        // the current account.
        platform.Profiles.SetCached(profile);
        platform.Dialogs.Close(dialog);
        PlatformAccount account = profile.ToAccount();
        foreach (TaskCompletionSource<PlatformAccount> login in Take())
        {
            login.SetResult(account);
        }
    }

    private void Create() => Choose(platform.Profiles.Create());

    private void Cancel()
    {
        platform.Dialogs.Close(dialog);
        foreach (TaskCompletionSource<PlatformAccount> login in Take())
        {
            // Awaiting callers get a cancellation exception; the cached profile is left as it was.
            login.SetCanceled();
        }
    }

    private TaskCompletionSource<PlatformAccount>[] Take()
    {
        // Copies and empties the list first, because completing the same task source twice would
        // throw.
        TaskCompletionSource<PlatformAccount>[] taken = [.. pending];
        pending.Clear();
        return taken;
    }
}
