/*
 * Plays one rewarded video as a dialog while the world's clock scale is zero. Load must have
 * succeeded before Show opens the dialog, and both post their work to the main thread. The
 * playback calls Finish at its end, which reports the reward but leaves the dialog open; Close,
 * reached by the button, Escape or Dispose, restores the clock and reports the end.
 */
using System.Numerics;
using Quellmarch.Engine.Core;
using Quellmarch.Engine.UI;

namespace Quellmarch.Engine.Platform.Local;

/// <summary>
/// One rewarded video of the stand-in: a modal dialog on real time with a short generated video, a
/// countdown and a close button. The game stands still under it. Watching to the end reports the verified
/// reward; closing earlier skips it and grants nothing.
/// </summary>
internal sealed class LocalRewardVideoAd(AdRequest request, LocalRewardVideoService service) : IRewardVideoAd
{
    public const string DialogName = "Video";

    private IRewardVideoAdLoadListener? loadListener;
    private IRewardVideoInteractionListener? interaction;
    private bool loaded;
    private bool disposed;
    private SceneObject? dialog;
    /// <summary>
    /// The clock scale found by Open, put back by Close so that a game already slowed or paused
    /// returns to that state.
    /// </summary>
    private float scaleBefore = 1f;
    private bool finished;

    public AdRequest Request { get; } = request;

    public void SetLoadListener(IRewardVideoAdLoadListener listener) => loadListener = listener;

    public void SetInteractionListener(IRewardVideoInteractionListener listener) => interaction = listener;

    public void Load()
    {
        StandInSettings settings = service.Platform.StandIn;
        service.Platform.Post(() =>
        {
            // Checked inside the posted action because the ad may be disposed between Load and
            // this moment; the listener then hears nothing.
            if (disposed)
            {
                return;
            }

            if (settings.AdLoadErrorCode is { } code)
            {
                loadListener?.OnError(code, settings.AdLoadErrorMessage);
                return;
            }

            loaded = true;
            loadListener?.OnRewardVideoAdLoad(this);
            loadListener?.OnRewardVideoCached(this);
        });
    }

    public void Show()
    {
        // Loaded turns true only when the posted load has run, so calling Show straight after Load
        // reports a video error instead of opening.
        if (disposed || !loaded)
        {
            service.Platform.Post(() => interaction?.OnVideoError());
            return;
        }

        service.Platform.Post(Open);
    }

    public void Dispose()
    {
        disposed = true;
        // Disposing during the video goes through Close, otherwise the dialog would stay and the
        // game would remain frozen.
        if (dialog is { IsDestroyed: false })
        {
            Close();
        }
    }

    private void Open()
    {
        LocalPlatform platform = service.Platform;
        LocalDialogs dialogs = platform.Dialogs;
        DialogUi ui = dialogs.Ui;
        World world = platform.World;
        // Read before the next line sets zero, or Close would restore a stopped clock.
        scaleBefore = world.Clock.Scale;
        world.Clock.Scale = 0f;
        finished = false;

        dialog = dialogs.Open(DialogName, new Vector2(1000, 640));
        Transform panel = dialog.Transform.Find("Panel")!;
        ui.Text(panel, "Title", dialogs.T("platform.video.title"), new Vector2(700, 50), new Vector2(-120, 280), 26f, bold: true);
        SceneObject screen = ui.Node("Screen", panel, new Vector2(880, 440), new Vector2(0, 10));
        screen.AddComponent<Image>().color = new Maths.Color(0.1f, 0.14f, 0.3f);
        VideoPlayback playback = screen.AddComponent<VideoPlayback>();
        playback.duration = platform.StandIn.VideoSeconds;
        playback.countdown = ui.Text(panel, "Countdown", string.Empty, new Vector2(880, 50), new Vector2(0, -265), 24f);
        playback.format = dialogs.T("platform.video.countdown");
        playback.doneText = dialogs.T("platform.video.done");
        playback.finished = Finish;
        playback.Build(ui);
        Button close = ui.Button(panel, "Close", dialogs.T("platform.video.close"), new Vector2(170, 54), new Vector2(385, 280), Close);
        dialogs.Show(dialog, close, Close);
        // Called directly, since Open itself already runs as a posted action.
        interaction?.OnAdShow();
        interaction?.OnAdValidShow();
    }

    private void Finish()
    {
        finished = true;
        // Held in a local so that the report reaches the listener set at this moment, even if
        // another is set before the action runs.
        IRewardVideoInteractionListener? listener = interaction;
        service.Platform.Post(() =>
        {
            listener?.OnVideoComplete();
            listener?.OnRewardVerify(true, 1, "refresh", 0, string.Empty);
        });
    }

    private void Close()
    {
        LocalPlatform platform = service.Platform;
        platform.Dialogs.Close(dialog);
        // Makes a later Dispose skip Close, which would otherwise set the clock scale and report
        // the closing a second time.
        dialog = null;
        platform.World.Clock.Scale = scaleBefore;
        IRewardVideoInteractionListener? listener = interaction;
        // Worked out now, not in the posted action, because a new Open resets finished to false.
        bool skipped = !finished;
        platform.Post(() =>
        {
            if (skipped)
            {
                listener?.OnSkippedVideo();
            }

            listener?.OnAdClose();
        });
    }
}
