using Wondertrail.Game.Scripts.State;
using Wondertrail.Platform.Devices;
using Wondertrail.Platform.Scenes;
using Wondertrail.Platform.UI;

namespace Wondertrail.Game.Scripts.Economy;

/// <summary>
/// The stand-alone escape-room video: 2 gems a start, played over the camera with only the video's own controls
/// on the canvas; the other controls come back as they were when it ends or is closed.
/// </summary>
public class EscapeManager : Behaviour
{
    /// <summary>The gem counter.</summary>
    public Text Credits = null!;

    /// <summary>The screen's canvas; its direct children are hidden while the video plays and put back after.</summary>
    public GameObject Canvas_ = null!;

    /// <summary>The out-of-gems panel.</summary>
    public GameObject outagems = null!;

    /// <summary>The address this button plays.</summary>
    public string videoUrl = string.Empty;

    /// <summary>The object named "Main Camera", found when the scene starts.</summary>
    public GameObject? Camera_;

    /// <summary>The player while the video runs.</summary>
    public VideoPlayer? videoPlayer;

    /// <summary>Working copy of the gem wallet.</summary>
    public int credit;

    /// <summary>Copy of the "escape" preference.</summary>
    public int escape;

    /// <summary>The toggle flipped by every press.</summary>
    public bool isEscape;

    /// <summary>Each canvas child's visibility before the video started, by name.</summary>
    public Dictionary<string, bool> canvasVisability = [];

    /// <summary>Gems taken on each start.</summary>
    public const int EscapePrice = 2;

    public void Escape()
    {
        isEscape = !isEscape;
        if (credit < EscapePrice)
        {
            outagems.SetActive(true);
            Runtime.Time.TimeScale = 0f;
            return;
        }

        credit -= EscapePrice;
        Credits.Value = Wallet.GemsText(credit);
        Runtime.Prefs.SetInt(PrefKeys.Credits, credit);
        Runtime.Prefs.SetInt(PrefKeys.Escape, 1);
        startVideo(videoUrl);
        outagems.SetActive(false);
        Runtime.Time.TimeScale = 0f;
        Runtime.Log.Info("escape_ok");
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
        Runtime.Log.Info("escape_ok");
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
    public void EndReached(VideoPlayer vp) => closeVideo();

    protected override void Start()
    {
        credit = Wallet.Gems(Runtime);
        escape = Runtime.Prefs.GetInt(PrefKeys.Escape);
        Credits.Value = Wallet.GemsText(credit);
        isEscape = false;
        outagems.SetActive(false);
        Runtime.Time.TimeScale = 1f;
        Camera_ = Runtime.Find(VideoScreen.MainCamera);
        VideoScreen.HideControls(Canvas_);
    }

    protected override void Update()
    {
        credit = Wallet.Gems(Runtime);
        escape = Runtime.Prefs.GetInt(PrefKeys.Escape);
    }
}
