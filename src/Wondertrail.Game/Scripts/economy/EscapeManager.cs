using Wondertrail.Game.Scripts.State;
using Wondertrail.Platform.Devices;
using Wondertrail.Platform.Scenes;
using Wondertrail.Platform.UI;

namespace Wondertrail.Game.Scripts.Economy;

/// <summary>
/// The stand-alone escape-room video: 2 gems a start, played over the camera with only the video's own controls
/// on the canvas; the other controls come back as they were when it ends or is closed. Unlike the other stand-alone
/// videos, a press that cannot pay leaves game time frozen and the out-of-gems panel up.
/// </summary>
public class EscapeManager : StandAloneVideo
{
    /// <summary>Copy of the "escape" preference.</summary>
    public int escape;

    /// <summary>The toggle flipped by every press.</summary>
    public bool isEscape;

    /// <summary>Each canvas child's visibility before the video started, by name.</summary>
    public Dictionary<string, bool> canvasVisability = [];

    /// <summary>Gems taken on each start.</summary>
    public const int EscapePrice = 2;

    protected override int Price => EscapePrice;

    protected override string PaidKey => PrefKeys.Escape;

    protected override string StartLog => "escape_ok";

    protected override bool Toggle { get => isEscape; set => isEscape = value; }

    protected override int Paid { set => escape = value; }

    public void Escape()
    {
        Toggle = !Toggle;
        if (credit < Price)
        {
            outagems.SetActive(true);
            Runtime.Time.TimeScale = 0f;
            return;
        }

        Charge();
        startVideo(videoUrl);
        outagems.SetActive(false);
        Runtime.Time.TimeScale = 0f;
        Runtime.Log.Info(StartLog);
    }

    /// <summary>Plays <paramref name="videoUrl"/> over the camera, showing only the video's own controls meanwhile.</summary>
    public void startVideo(string videoUrl)
    {
        canvasVisability = [];
        videoPlayer = VideoScreen.AddPlayer(Camera_!, videoUrl);
        VideoScreen.ClearForVideo(Canvas_, canvasVisability);
        videoPlayer.LoopPointReached += EndReached;
        outagems.SetActive(false);
        Runtime.Time.TimeScale = 0f;
        Runtime.Log.Info(StartLog);
    }

    /// <summary>Pauses a playing video, or lets a paused one go on.</summary>
    public void pauseVideo() => VideoScreen.TogglePause(videoPlayer);

    /// <summary>Takes the player off the camera and puts the canvas back as it was.</summary>
    public void closeVideo()
    {
        VideoScreen.RemovePlayer(videoPlayer);
        videoPlayer = null;
        VideoScreen.Restore(Canvas_, canvasVisability);
    }

    /// <summary>The video ended: closes the player.</summary>
    public override void EndReached(VideoPlayer vp) => closeVideo();

    protected override void Start()
    {
        base.Start();
        VideoScreen.HideControls(Canvas_);
    }
}
