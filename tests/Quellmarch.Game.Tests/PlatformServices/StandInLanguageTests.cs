/*
 * Opens the login dialog of the local platform in each language and compares its labels with the
 * game's own tables. The language is chosen before the login request, so the dialog is built in
 * it. The expected texts come from the table and not from literals, so a reworded translation does
 * not break the test.
 */
using Localization;
using Quellmarch.Engine.Hosting;
using Quellmarch.Engine.Platform;
using Quellmarch.Engine.UI;
using Quellmarch.Game.Tests.Rewards;

namespace Quellmarch.Game.Tests.PlatformServices;

/// <summary>The stand-in's dialogs read the game's language tables in the current language.</summary>
public sealed class StandInLanguageTests
{
    [Theory]
    [InlineData(LanguageType.ChineseSimplified, "zh_CN")]
    [InlineData(LanguageType.English, "en_US")]
    public void The_login_dialog_speaks_the_current_language(LanguageType language, string table)
    {
        string folder = Path.Combine(Path.GetTempPath(), "quellmarch-standin-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The inner block disposes the host before the finally deletes its folder.
            using (HeadlessHost host = GameHost.Boot(configDirectory: folder, localPlatform: true))
            {
                LanguageManager.Instance!.ChangeLanguage(language);
                host.World.Platform.Core.Initialize(new PlatformOptions());
                // The task is dropped on purpose: it ends only when someone answers the dialog,
                // and here nobody does, so awaiting it would hang.
                _ = host.World.Platform.Account.LoginAsync(["public_profile"]);
                host.StepFrames(3);

                Dictionary<string, string> texts = RewardResources.Table(table);
                Assert.Equal(texts["platform.login.title"], Text(host, "Login/Panel/Title"));
                Assert.Equal(texts["platform.login.create"], Text(host, "Login/Panel/Create/Text"));
                Assert.Equal(texts["platform.login.cancel"], Text(host, "Login/Panel/Cancel/Text"));
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// A missing dialog or label makes this throw, which fails the test at the path concerned.
    /// </summary>
    private static string Text(HeadlessHost host, string path) =>
        host.World.Find("PlatformDialogs/" + path)!.GetComponent<Label>()!.text;
}
