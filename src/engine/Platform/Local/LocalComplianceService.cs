/*
 * Runs the play-time check and keeps counting a minor's time afterwards. Startup posts either a
 * Notice or Check; both lead to Build, whose buttons end in Report, which closes the dialog and
 * posts the code to the callbacks. Only Pass on a minor's profile sets the playing field, and from
 * then on Tick adds time and tests the rules until EndSession clears it.
 */
using System.Numerics;
using Quellmarch.Engine.Core;
using Quellmarch.Engine.UI;

namespace Quellmarch.Engine.Platform.Local;

/// <summary>
/// The play-time check as a dialog with the profile's status: the real-name step for a new profile, then
/// an adult passes and a minor follows the play-time rules, whose time keeps counting while the minor plays.
/// </summary>
internal sealed class LocalComplianceService(LocalPlatform platform, PlayRules rules) : IComplianceService
{
    public const string DialogName = "Compliance";

    private const double SaveEverySeconds = 30;

    private readonly List<Action<int, string>> callbacks = [];
    private SceneObject? dialog;
    private LocalProfile? playing;
    /// <summary>
    /// Seconds played since the last save; Tick and EndSession set it back to zero.
    /// </summary>
    private double unsaved;

    public void RegisterCallback(Action<int, string> callback)
    {
        if (!callbacks.Contains(callback))
        {
            callbacks.Add(callback);
        }
    }

    public void UnregisterCallback(Action<int, string> callback) => callbacks.Remove(callback);

    public void Startup(string userIdentifier)
    {
        // The previous player's session ends before the new check, so no time is counted for that
        // profile while the dialog is open.
        EndSession();
        LocalProfile? profile = platform.Profiles.Find(userIdentifier);
        // An unregistered client or unknown profile comes before the forced code, so forcing a
        // result needs a valid client and a known user.
        if (!platform.ClientValid || profile is null)
        {
            platform.Post(() => Notice("platform.compliance.invalid", ComplianceCode.InvalidClientOrNetworkError));
        }
        else if (platform.StandIn.ForceComplianceCode is { } forced)
        {
            // A forced code other than AgeLimit shows the "invalid" text, yet it is still the
            // forced code that is reported.
            platform.Post(() => Notice(forced == ComplianceCode.AgeLimit ? "platform.compliance.agelimit" : "platform.compliance.invalid", forced));
        }
        else
        {
            platform.Post(() => Check(profile));
        }
    }

    /// <summary>Counts a passed minor's play time and stops the play when the rules say so.</summary>
    public void Tick(float realSeconds)
    {
        // Null for an adult as well as before a pass, so neither is timed.
        if (playing is not { } profile)
        {
            return;
        }

        DateTime now = platform.Clock();
        DateOnly today = DateOnly.FromDateTime(now);
        unsaved += realSeconds;
        // Time is added on every call but saved only about twice a minute: 29.99 unsaved seconds
        // plus a step of 0.02 gives 30.01, which saves and starts again from zero.
        bool save = unsaved >= SaveEverySeconds;
        platform.Profiles.AddPlayTime(profile, today, realSeconds, save);
        if (save)
        {
            unsaved = 0;
        }

        // Tested after AddPlayTime, so the step just played already counts towards the limit.
        if (rules.Refusal(profile, now, platform.Profiles.PlayedOn(profile, today)) is { } code)
        {
            // Must come before the notice: with playing cleared the next Tick returns early,
            // otherwise it would open the notice again on each frame.
            EndSession();
            Notice(code == ComplianceCode.DurationLimit ? "platform.compliance.limit" : "platform.compliance.hours", code);
        }
    }

    /// <summary>The passed minor (if any) stops playing; the time played so far is saved.</summary>
    public void EndSession()
    {
        if (playing is not null && unsaved > 0)
        {
            platform.Profiles.Save();
        }

        playing = null;
        unsaved = 0;
    }

    private void Check(LocalProfile profile)
    {
        // The real-name step sets the age to adult or minor and calls Check again, so the second
        // pass gets beyond this branch.
        if (profile.Age == ProfileAge.Unverified)
        {
            RealName(profile);
            return;
        }

        DateTime now = platform.Clock();
        double played = platform.Profiles.PlayedOn(profile, DateOnly.FromDateTime(now));
        if (rules.Refusal(profile, now, played) is { } refusal)
        {
            Notice(refusal == ComplianceCode.DurationLimit ? "platform.compliance.limit" : "platform.compliance.hours", refusal);
            return;
        }

        LocalDialogs dialogs = platform.Dialogs;
        string status = profile.Age == ProfileAge.Adult
            ? dialogs.T("platform.compliance.adult")
            : dialogs.T("platform.compliance.minor", rules.MinutesLeft(now, played), rules.FromHour, rules.UntilHour);
        var choices = new List<(string Name, string Key, Action Act)> { ("Enter", "platform.compliance.enter", () => Pass(profile)) };
        AddSwitch(choices);
        // Added last to keep "Enter" first, since Build gives the focus to the first choice.
        // Escape reports the same code as this button.
        choices.Add(("Leave", "platform.compliance.leave", () => Report(ComplianceCode.Exited)));
        Build(status, choices, () => Report(ComplianceCode.Exited));
    }

    private void RealName(LocalProfile profile)
    {
        void Verify(ProfileAge age)
        {
            profile.Age = age;
            // Saved at once, so a later Startup with this profile skips the real-name step even if
            // the player then leaves.
            platform.Profiles.Save();
            Check(profile);
        }

        Build(
            platform.Dialogs.T("platform.compliance.realname"),
            [
                ("Adult", "platform.compliance.realname.adult", () => Verify(ProfileAge.Adult)),
                ("Minor", "platform.compliance.realname.minor", () => Verify(ProfileAge.Minor)),
                ("Abandon", "platform.compliance.realname.abandon", () => Report(ComplianceCode.RealNameStop)),
            ],
            () => Report(ComplianceCode.RealNameStop));
    }

    private void Notice(string key, int code)
    {
        LocalDialogs dialogs = platform.Dialogs;
        // All three rule values are passed for whichever key is shown; string.Format ignores those
        // a text doesn't use.
        string message = dialogs.T(key, rules.FromHour, rules.UntilHour, rules.DailyMinutes);
        var choices = new List<(string Name, string Key, Action Act)> { ("OK", "platform.compliance.ok", () => Report(code)) };
        AddSwitch(choices);
        Build(message, choices, () => Report(code));
    }

    private void AddSwitch(List<(string Name, string Key, Action Act)> choices)
    {
        if (platform.ComplianceOptions.ShowSwitchAccount)
        {
            choices.Add(("Switch", "platform.compliance.switch", () => Report(ComplianceCode.SwitchAccount)));
        }
    }

    private void Pass(LocalProfile profile)
    {
        // Only a minor is tracked. If the allowed time ran out while the dialog was open, the next
        // Tick refuses it.
        playing = profile.Age == ProfileAge.Minor ? profile : null;
        Report(ComplianceCode.LoginSuccess);
    }

    private void Build(string message, IReadOnlyList<(string Name, string Key, Action Act)> choices, Action back)
    {
        LocalDialogs dialogs = platform.Dialogs;
        DialogUi ui = dialogs.Ui;
        dialog = dialogs.Open(DialogName, new Vector2(700, 420));
        Transform panel = dialog.Transform.Find("Panel")!;
        ui.Text(panel, "Title", dialogs.T("platform.compliance.title"), new Vector2(620, 60), new Vector2(0, 155), 30f, bold: true);
        ui.Text(panel, "Message", message, new Vector2(640, 170), new Vector2(0, 30), 22f);
        Button? first = null;
        float width = 200;
        // Centres a row of 200-wide buttons with gaps of 20: three choices start at -220 and sit
        // at -220, 0 and 220, while one sits at 0. A fourth would make the row 860 wide, more than
        // the 700 of the panel.
        float left = -((choices.Count - 1) * (width + 20)) / 2f;
        for (int i = 0; i < choices.Count; i++)
        {
            (string name, string key, Action act) = choices[i];
            Button button = ui.Button(panel, name, dialogs.T(key), new Vector2(width, 62), new Vector2(left + (i * (width + 20)), -140), act);
            first ??= button;
        }

        // The list of choices must not be empty, as the first button is taken as present for the
        // focus.
        dialogs.Show(dialog, first!, back);
    }

    private void Report(int code)
    {
        platform.Dialogs.Close(dialog);
        foreach (Action<int, string> callback in callbacks.ToArray())
        {
            // Posted rather than called here, so a callback unregistered after this loop but
            // before the posted action runs still receives this code.
            platform.Post(() => callback(code, string.Empty));
        }
    }
}
