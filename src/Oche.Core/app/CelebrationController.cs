/*
 * Runs a celebration clip as a scheduled coroutine, driven by the visibility of a panel. The
 * constructor subscribes to the panel's change event: showing the panel starts FirstPlayback,
 * which handles both the dimming mask and the picture, while playVideo starts Replay, which leaves
 * the mask as it is. Both routes share one task field, one lazily made player and the isPlaying
 * flag, and each start first cancels the task held from before, so that two coroutines do not
 * drive the same player.
 */
using System.Collections;
using Oche.Core.Platform;
using Oche.Core.Platform.Ui;

namespace Oche.Core.App;

/// <summary>
/// Plays a short clip over a half-dimmed screen whenever its panel is shown; each playback ends 4 s
/// after it starts. Hiding the panel abandons the playback.
/// </summary>
public sealed class CelebrationController
{
    public readonly RawImage rawImage;
    public string videoToPlay;
    /// <summary>
    /// Raised by OnShown before the player is prepared, but by Replay only after its wait for
    /// preparation; both coroutines clear it at their end.
    /// </summary>
    public bool isPlaying;
    public readonly Panel celebrationPanel;
    public IVideoPlayer? videoPlayer;

    private readonly Image backGroundMask;
    private readonly ScreenContext context;
    private ScheduledTask? playback;

    public CelebrationController(ScreenContext context, Panel celebrationPanel, Image backGroundMask, RawImage rawImage, string videoToPlay)
    {
        this.context = context;
        this.celebrationPanel = celebrationPanel;
        this.backGroundMask = backGroundMask;
        this.rawImage = rawImage;
        this.videoToPlay = videoToPlay;
        context.Log.Info("Celebration Video Starting");
        isPlaying = false;
        celebrationPanel.onActiveChanged += shown =>
        {
            if (shown)
                OnShown();
            else
                OnHidden();
        };
    }

    /// <summary>
    /// Takes effect at the next playback, since each coroutine hands videoToPlay to the player
    /// once, before preparing it.
    /// </summary>
    public void setVideoClip(string clip) => videoToPlay = clip;

    public void hideVideo() => rawImage.Color = rawImage.Color.WithAlpha(0);

    public void playVideo()
    {
        TaskScope.Cancel(playback);
        playback = context.Tasks.Start(Replay());
    }

    private void OnShown()
    {
        context.Log.Info("Celebration is reactivated");
        isPlaying = true;
        TaskScope.Cancel(playback);
        playback = context.Tasks.Start(FirstPlayback());
    }

    private void OnHidden()
    {
        context.Log.Info("Celebration is deactivated");
        TaskScope.Cancel(playback);
        playback = null;
        // The abandoned coroutine no longer reaches its own Stop, so the player is stopped here;
        // it is still null if nothing has been played.
        videoPlayer?.Stop();
        isPlaying = false;
    }

    private IVideoPlayer Player()
    {
        if (videoPlayer is null)
        {
            videoPlayer = context.CreateVideoPlayer("celebration");
            rawImage.Video = videoPlayer;
        }
        return videoPlayer;
    }

    private IEnumerator FirstPlayback()
    {
        context.Log.Info("Init Celebration Video Player");
        rawImage.Color = rawImage.Color.WithAlpha(0);
        backGroundMask.Color = backGroundMask.Color.WithAlpha(0);
        var player = Player();
        player.Clip = videoToPlay;
        player.Prepare();
        // One wait of a second, skipped when the clip is ready at once; it is not a loop, so Play
        // follows even if preparation takes longer.
        if (!player.IsPrepared)
            yield return new WaitForSeconds(1);
        backGroundMask.Color = backGroundMask.Color.WithAlpha(0.5f);
        rawImage.Color = rawImage.Color.WithAlpha(1);
        rawImage.Video = player;
        player.Play();
        // If Play did not take hold, the four seconds are skipped and the picture and mask are
        // cleared straight away.
        if (player.IsPlaying)
            yield return new WaitForSeconds(4);
        player.Stop();
        rawImage.Color = rawImage.Color.WithAlpha(0);
        backGroundMask.Color = backGroundMask.Color.WithAlpha(0);
        isPlaying = false;
        context.Log.Info("End of playing celebration");
    }

    private IEnumerator Replay()
    {
        context.Log.Info("Start Play Back again");
        rawImage.Color = rawImage.Color.WithAlpha(1);
        var player = Player();
        player.Clip = videoToPlay;
        player.Prepare();
        if (!player.IsPrepared)
            yield return new WaitForSeconds(2);
        isPlaying = true;
        player.Play();
        rawImage.Video = player;
        rawImage.Color = rawImage.Color.WithAlpha(1);
        if (player.IsPlaying)
            yield return new WaitForSeconds(4);
        player.Stop();
        rawImage.Color = rawImage.Color.WithAlpha(0);
        isPlaying = false;
        context.Log.Info("End of playing celebration");
    }
}
