/*
 * Drives the compliance dialog from Startup to the result code that a button click reports. Each
 * test sets up a profile, and where needed the clock, play time, settings or client, then calls
 * Startup, lets the dialog settle, checks its message and clicks a button. Codes gather in one
 * list per StandIn, so the tests compare the whole list, including its order. Tests about saved
 * data close the first StandIn and open a second on the same folder.
 */
using Quellmarch.Engine.Platform;
using Quellmarch.Engine.Platform.Local;
using Quellmarch.Engine.Tests.Content;

namespace Quellmarch.Engine.Tests.Platform;

/// <summary>The stand-in's compliance dialog: the real-name step, the minors' clock rules and every way out.</summary>
public sealed class ComplianceDialogTests
{
    /// <summary>
    /// The rows mark the edges of the rules for minors: 20:15 is let in, 19:59 and 21:00 are not,
    /// and 59 minutes played is fine while 60 is the limit. At 10:30 with 60 minutes played both
    /// rules are broken, and the limit's message and code win. The last two rows show that the code
    /// follows the button clicked, not just the message.
    /// </summary>
    [Theory]
    [InlineData(ProfileAge.Adult, 3, 0, 0, "adult", "Enter", 500)]
    [InlineData(ProfileAge.Minor, 20, 15, 0, "minor", "Enter", 500)]
    [InlineData(ProfileAge.Minor, 20, 30, 59, "minor", "Enter", 500)]
    [InlineData(ProfileAge.Minor, 10, 30, 0, "hours", "OK", 1030)]
    [InlineData(ProfileAge.Minor, 21, 0, 0, "hours", "OK", 1030)]
    [InlineData(ProfileAge.Minor, 19, 59, 0, "hours", "OK", 1030)]
    [InlineData(ProfileAge.Minor, 20, 30, 60, "limit", "OK", 1050)]
    [InlineData(ProfileAge.Minor, 10, 30, 60, "limit", "OK", 1050)]
    [InlineData(ProfileAge.Adult, 12, 0, 0, "adult", "Leave", 1000)]
    [InlineData(ProfileAge.Minor, 10, 0, 0, "hours", "Switch", 1001)]
    public void A_verified_profile_follows_the_rules_of_its_age_on_the_stand_in_clock(ProfileAge age, int hour, int minute, int playedMinutes, string message, string button, int code)
    {
        using var standIn = new StandIn();
        PlatformAccount account = standIn.NewProfile(age);
        standIn.Now = new DateTime(2026, 3, 6, hour, minute, 0);
        LocalProfile profile = standIn.Local.Profiles.Find(account.UnionId)!;
        // Play time is stored in seconds and by day, so the clock has to be set before this line
        // for the minutes to count towards the day that Startup looks at.
        standIn.Local.Profiles.AddPlayTime(profile, DateOnly.FromDateTime(standIn.Now), playedMinutes * 60, save: true);

        standIn.Local.Compliance.Startup(account.UnionId);
        standIn.Settle();
        Assert.Equal("platform.compliance." + message, Message(standIn));
        // Showing the message reports nothing yet; the code comes with the click.
        Assert.Empty(standIn.Codes);
        standIn.Click("Compliance/Panel/" + button);

        Assert.Equal([code], standIn.Codes);
        Assert.False(standIn.Showing("Compliance"));
    }

    [Theory]
    [InlineData("Adult", ProfileAge.Adult, 500)]
    [InlineData("Minor", ProfileAge.Minor, 1030)]
    [InlineData("Abandon", ProfileAge.Unverified, 9002)]
    public void A_new_profile_goes_through_the_real_name_step_first(string answer, ProfileAge stored, int code)
    {
        // The folder outlives both StandIn objects. The inner block disposes the first before the
        // second opens, so the age read at the end can only come from what was saved.
        using var folder = new TempFolder();
        string unionId;
        using (var standIn = new StandIn(folder))
        {
            // Nine in the morning is outside the minors' hours, so the answer given decides the
            // outcome: an adult gets in with 500, a minor is turned away with 1030.
            standIn.Now = new DateTime(2026, 3, 6, 9, 0, 0);
            unionId = standIn.NewProfile().UnionId;
            standIn.Local.Compliance.Startup(unionId);
            standIn.Settle();
            Assert.Equal("platform.compliance.realname", Message(standIn));

            standIn.Click("Compliance/Panel/" + answer);
            // Abandon ends the dialog at once with 9002. The other answers lead on to a second
            // message, whose button reports the code.
            if (code != 9002)
            {
                standIn.Click("Compliance/Panel/" + (code == 500 ? "Enter" : "OK"));
            }

            Assert.Equal([code], standIn.Codes);
        }

        using var restarted = new StandIn(folder);
        Assert.Equal(stored, restarted.Local.Profiles.Find(unionId)!.Age);
    }

    [Theory]
    [InlineData(1100, "platform.compliance.agelimit")]
    [InlineData(1200, "platform.compliance.invalid")]
    public void A_stand_in_setting_forces_an_age_limit_or_an_invalid_client(int forced, string message)
    {
        using var standIn = new StandIn(settings: "{ \"standIn\": { \"forceComplianceCode\": " + forced + " } }");
        // A verified adult would normally be let in, so the message and code here come from the
        // forced setting.
        PlatformAccount account = standIn.NewProfile(ProfileAge.Adult);
        standIn.Local.Compliance.Startup(account.UnionId);
        standIn.Settle();
        Assert.Equal(message, Message(standIn));
        standIn.Click("Compliance/Panel/OK");
        Assert.Equal([forced], standIn.Codes);
    }

    [Fact]
    public void A_client_that_is_not_the_registered_one_or_an_unknown_player_gets_1200()
    {
        using var standIn = new StandIn();
        PlatformAccount account = standIn.NewProfile(ProfileAge.Adult);
        // The client id is right and just the token is wrong, which is enough to be refused.
        standIn.Local.Core.Initialize(new PlatformOptions { ClientId = standIn.World.PlatformSettings.ClientId, ClientToken = "wrong" });
        standIn.Local.Compliance.Startup(account.UnionId);
        standIn.Settle();
        standIn.Click("Compliance/Panel/OK");

        // The correct client is restored first, so the second 1200 can be due only to the unknown
        // player.
        standIn.Local.Core.Initialize(new PlatformOptions { ClientId = standIn.World.PlatformSettings.ClientId, ClientToken = standIn.World.PlatformSettings.ClientToken });
        standIn.Local.Compliance.Startup("nobody");
        standIn.Settle();
        standIn.Click("Compliance/Panel/OK");

        Assert.Equal([1200, 1200], standIn.Codes);
    }

    [Fact]
    public void A_minor_at_play_spends_the_day_s_time_which_is_kept_per_profile_and_day_and_ends_the_play_at_the_limit()
    {
        using var folder = new TempFolder();
        string unionId;
        string otherId;
        // A daily limit of one minute lets the test play through it in about 60 seconds of stepped
        // time.
        using (var standIn = new StandIn(folder, "{ \"standIn\": { \"minorDailyMinutes\": 1 } }"))
        {
            // This second minor is never started; it is there to show later that play time is not
            // shared between profiles.
            otherId = standIn.NewProfile(ProfileAge.Minor).UnionId;
            unionId = standIn.NewProfile(ProfileAge.Minor).UnionId;
            standIn.Local.Compliance.Startup(unionId);
            standIn.Settle();
            standIn.Click("Compliance/Panel/Enter");
            Assert.Equal([500], standIn.Codes);

            standIn.Host.Step(30f);
            // Half the limit is used up; apart from the 500 from entering, no code may have
            // arrived.
            Assert.Empty(standIn.Codes.Skip(1));
            // The dialog has to open by itself once the remaining 30 seconds are spent; 40 leaves
            // some slack.
            Assert.True(standIn.Host.StepUntilRealtime(() => standIn.Showing("Compliance"), 40f));
            Assert.Equal("platform.compliance.limit", Message(standIn));
            standIn.Click("Compliance/Panel/OK");
            Assert.Equal([500, 1050], standIn.Codes);
        }

        using var restarted = new StandIn(folder, "{ \"standIn\": { \"minorDailyMinutes\": 1 } }");
        ProfileStore profiles = restarted.Local.Profiles;
        DateOnly today = DateOnly.FromDateTime(restarted.Now);
        // The figures are seconds: the full minute must have survived the restart, with up to one
        // second over. The next day and the other profile must both show 0.
        Assert.InRange(profiles.PlayedOn(profiles.Find(unionId)!, today), 59.9, 61);
        Assert.Equal(0, profiles.PlayedOn(profiles.Find(unionId)!, today.AddDays(1)));
        Assert.Equal(0, profiles.PlayedOn(profiles.Find(otherId)!, today));

        // A new day gives the time back.
        restarted.Now = restarted.Now.AddDays(1);
        restarted.Local.Compliance.Startup(unionId);
        restarted.Settle();
        restarted.Click("Compliance/Panel/Enter");
        Assert.Equal([500], restarted.Codes);
    }

    /// <summary>
    /// Returns the label's text, which in these tests is the text key itself. A dialog that isn't
    /// there makes the lookup fail, so calling this also checks that the message exists.
    /// </summary>
    private static string Message(StandIn standIn) =>
        standIn.World.Find("PlatformDialogs/Compliance/Panel/Message")!.GetComponent<Quellmarch.Engine.UI.Label>()!.text;
}
