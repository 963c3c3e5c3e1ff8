using Wondertrail.Platform.Devices;
using Wondertrail.Platform.Scenes;
using Wondertrail.Platform.UI;

namespace Wondertrail.Game.Scripts.Economy;

/// <summary>
/// A stand-alone video button that charges a few gems on every start and plays its video over the camera with the
/// screen's canvas hidden. Its toggle flips on every press and only decides whether game time stays frozen (odd
/// presses) or runs again (even presses); every press that can pay starts the video.
/// </summary>
public abstract class StandAloneVideo : Behaviour
{
    /// <summary>The gem counter.</summary>
    public Text Credits = null!;

    /// <summary>The screen's canvas, hidden while the video plays.</summary>
    public GameObject Canvas_ = null!;

    /// <summary>The out-of-gems panel.</summary>
    public GameObject outagems = null!;

    /// <summary>The address this button plays.</summary>
    public string videoUrl = string.Empty;

    /// <summary>The object named "Main Camera", found when the scene starts.</summary>
    public GameObject? Camera_;

    /// <summary>The player of the video started last.</summary>
    public VideoPlayer? videoPlayer;

    /// <summary>Working copy of the gem wallet.</summary>
    public int credit;

    /// <summary>Gems taken on each start.</summary>
    protected abstract int Price { get; }

    /// <summary>The preference set to 1 once paid.</summary>
    protected abstract string PaidKey { get; }

    /// <summary>The log line of a start.</summary>
    protected abstract string StartLog { get; }

    /// <summary>The toggle flipped by every press.</summary>
    protected abstract bool Toggle { get; set; }

    /// <summary>The working copy of the paid preference.</summary>
    protected abstract int Paid { set; }

    /// <summary>The video ended: takes its player off the camera and shows the canvas again.</summary>
    public virtual void EndReached(VideoPlayer vp)
    {
        VideoScreen.RemovePlayer(vp);
        if (videoPlayer == vp)
        {
            videoPlayer = null;
        }

        Canvas_.SetActive(true);
    }

    protected override void Start()
    {
        credit = Wallet.Gems(Runtime);
        Paid = Runtime.Prefs.GetInt(PaidKey);
        Credits.Value = Wallet.GemsText(credit);
        Toggle = false;
        outagems.SetActive(false);
        Runtime.Time.TimeScale = 1f;
        Camera_ = Runtime.Find(VideoScreen.MainCamera);
    }

    protected override void Update()
    {
        credit = Wallet.Gems(Runtime);
        Paid = Runtime.Prefs.GetInt(PaidKey);
    }

    /// <summary>Takes the price from the wallet, shows the new count and marks the video paid.</summary>
    protected void Charge()
    {
        credit -= Price;
        Credits.Value = Wallet.GemsText(credit);
        Runtime.Prefs.SetInt(State.PrefKeys.Credits, credit);
        Runtime.Prefs.SetInt(PaidKey, 1);
    }

    /// <summary>One press: charge and start when the wallet can pay, else the out-of-gems panel.</summary>
    protected void Press()
    {
        Toggle = !Toggle;
        string line;
        if (credit >= Price)
        {
            Charge();
            Canvas_.SetActive(false);
            videoPlayer = VideoScreen.AddPlayer(Camera_!, videoUrl);
            videoPlayer.LoopPointReached += EndReached;
            outagems.SetActive(false);
            line = StartLog;
        }
        else
        {
            outagems.SetActive(true);
            line = GemSpend.OutOfGems;
        }

        Runtime.Time.TimeScale = 0f;
        Runtime.Log.Info(line);
        if (!Toggle)
        {
            outagems.SetActive(false);
            Runtime.Time.TimeScale = 1f;
        }
    }
}
