/*
 * Plays from the menu through account creation, the age dialog and the card draw to a closed
 * advertisement, then searches for the generated account values. Every frame goes through Step,
 * which adds the texts drawn in it to one list, so clicks must use the local Click for their
 * frames to be recorded. The searches come last and cover that list, the host's log and the files
 * in a folder made for this test alone. Assertions along the way prove that the values exist and
 * that the advertisement was really watched, without which the searches would prove little.
 */
using Quellmarch.Engine.Core;
using Quellmarch.Engine.Hosting;
using Quellmarch.Engine.Platform;
using Quellmarch.Engine.Rendering;
using Quellmarch.Engine.UI;
using Quellmarch.Game.Rewards;

namespace Quellmarch.Game.Tests.PlatformServices;

/// <summary>
/// The whole front door on the local stand-in, from a fresh config folder to a watched advertisement: the
/// generated account settings never appear in the log, in the folder's other files or in any text drawn.
/// </summary>
public sealed class FrontDoorSecretsTests : IDisposable
{
    /// <summary>
    /// The random part gives each test instance its own folder, so no earlier profile or settings
    /// file can change the first-start path.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "quellmarch-frontdoor-" + Guid.NewGuid().ToString("N"));
    private readonly List<string> drawn = [];
    private readonly HeadlessHost host;

    public FrontDoorSecretsTests()
    {
        host = GameHost.Boot(seed: 3, configDirectory: folder, localPlatform: true);
    }

    public void Dispose()
    {
        // The host goes first, so that nothing is still running on the folder when it is deleted.
        host.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void The_front_door_to_a_watched_advertisement_shows_no_account_secret_anywhere()
    {
        PlatformAccountSettings account = host.World.PlatformSettings;
        // The three patterns show that values of full length were generated, so the searches below
        // look for text specific enough to stand out.
        Assert.Matches("^[a-z0-9]{18}$", account.ClientId);
        Assert.Matches("^[A-Za-z0-9]{40}$", account.ClientToken);
        Assert.Matches("^[A-Za-z0-9]{64}$", account.MediaKey);

        Assert.True(host.LoadScene("Menu"));
        Step(3);
        Click("Canvas/LoginButton");
        Click("PlatformDialogs/Login/Panel/Create");
        Click("PlatformDialogs/Compliance/Panel/Adult");
        Click("PlatformDialogs/Compliance/Panel/Enter");
        Click("Canvas/StartButton");
        Assert.Equal("SampleScene", host.World.Scenes.ActiveScene);

        GachaManager draw = host.World.FindObjectOfType<GachaManager>()!;
        Click("Draw/GachaResultWindow/Refresh");
        Click("Draw/GachaResultWindow/Refresh");
        // Single fails on no match as well as on several, so exactly one live button may carry the
        // tag. Its path is then rebuilt, because Click takes a path and not an object.
        Click(PathOf(host.World.FindObjectsOfType<Button>().Single(b => b.CompareTag("ConfirmButton")).SceneObject));
        Assert.True(host.World.Find("PlatformDialogs/Video") is not null, "no video shown");
        // This makes 360 single steps, six seconds at sixty frames a second, so that the video
        // runs on before Close is clicked. Every one of those frames is recorded too.
        for (int i = 0; i < 6 * 60; i++)
        {
            Step(1);
        }

        Click("PlatformDialogs/Video/Panel/Close");
        // The second value shows that the advertisement counted as watched, so the searches below
        // also cover what that part of the game logs, stores and draws.
        Assert.Equal((1, true), (draw.RefreshCount, draw.HasWatchedAdThisWave));

        string[] secrets = [account.ClientId, account.ClientToken, account.MediaKey];
        // These two lines prove that the log does speak of the token and the key. Their absence
        // from it is then due to the wording and not to silence.
        Assert.Contains(host.LogEntries, e => e.Message.Contains("client token set", StringComparison.Ordinal));
        Assert.Contains(host.LogEntries, e => e.Message.Contains("media key set", StringComparison.Ordinal));
        foreach (string secret in secrets)
        {
            Assert.DoesNotContain(host.LogEntries, e => e.Message.Contains(secret, StringComparison.Ordinal));
            Assert.DoesNotContain(drawn, t => t.Contains(secret, StringComparison.Ordinal));
            foreach (string file in Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories))
            {
                // The settings file is where the generated values are kept, so it alone is exempt.
                // A new file written to the folder is searched without any change here.
                if (Path.GetFileName(file) != Engine.Platform.Local.PlatformSettingsFile.FileName)
                {
                    Assert.DoesNotContain(secret, File.ReadAllText(file), StringComparison.Ordinal);
                }
            }
        }

        // The scans saw the dialogs' texts and the stand-in's own files.
        Assert.Contains("选择账号登录", drawn);
        Assert.True(File.Exists(Path.Combine(folder, Engine.Platform.Local.ProfileStore.FileName)));
    }

    /// <summary>
    /// Walks from the object up to its root and puts each name in front, so a button Confirm under
    /// Box under Canvas gives "Canvas/Box/Confirm". A root gives just its own name.
    /// </summary>
    private static string PathOf(SceneObject obj)
    {
        var names = new List<string>();
        for (Transform? t = obj.Transform; t is not null; t = t.Parent)
        {
            names.Insert(0, t.SceneObject.Name);
        }

        return string.Join('/', names);
    }

    /// <summary>
    /// Asserting the click makes a missing or covered step of the long path fail at once with its
    /// name. The four frames let the result arrive before the next click.
    /// </summary>
    private void Click(string path)
    {
        Assert.True(host.Click(path), "nothing to click at " + path);
        Step(4);
    }

    private void Step(int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            // Frames are stepped one by one because LastFrameDraws holds a single frame. Stepping
            // several at once would lose the texts of all but the last.
            host.StepFrames(1);
            foreach (DrawCommand command in host.LastFrameDraws)
            {
                if (command.Kind == DrawKind.Text && command.Text is { } text)
                {
                    drawn.Add(text);
                }
            }
        }
    }
}
