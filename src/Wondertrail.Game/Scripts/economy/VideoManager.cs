using Wondertrail.Game.Scripts.State;
using Wondertrail.Platform.Devices;
using Wondertrail.Platform.Scenes;
using Wondertrail.Platform.UI;

namespace Wondertrail.Game.Scripts.Economy;

/// <summary>
/// The video menu. Four lesson videos are bought once with gems, recorded in the unlock ledger, and play over the
/// camera as the game's own videos (the address fields name them); opening the motion, design or flight video also earns a unicoin each time, and every
/// opening completes the video's achievement. Its in-game player plays an address over the camera, hiding the
/// menu's other controls until the video ends or is closed.
/// </summary>
public class VideoManager : Behaviour
{
    /// <summary>The explanation bubble that any button press puts away.</summary>
    public GameObject speechbubleHintExplanation = null!;

    /// <summary>The menu's speech bubble.</summary>
    public GameObject speechbuble = null!;

    /// <summary>The gem counter.</summary>
    public Text Credits = null!;

    /// <summary>The screen's canvas; its direct children are hidden while a video plays and put back after.</summary>
    public GameObject Canvas_ = null!;

    /// <summary>The out-of-gems panel.</summary>
    public GameObject outagems = null!;

    /// <summary>The escape-room video (a video of the content folder's videos/, or a video file).</summary>
    public string escapeUrl = string.Empty;

    /// <summary>The motion video.</summary>
    public string physicsUrl = string.Empty;

    /// <summary>The design video.</summary>
    public string codingUrl = string.Empty;

    /// <summary>The flight video.</summary>
    public string flightUrl = string.Empty;

    /// <summary>The object named "Main Camera", found when the scene starts.</summary>
    public GameObject? Camera_;

    /// <summary>The player while an in-game video runs.</summary>
    public VideoPlayer? videoPlayer;

    /// <summary>Working copy of the unicoin wallet.</summary>
    public int coin;

    /// <summary>Working copy of the gem wallet.</summary>
    public int credit;

    /// <summary>The unlock ledger of the tracker object.</summary>
    public PurchaseTracker? purchaseTracker;

    /// <summary>The achievement ledger of the tracker object.</summary>
    public AchievementTracker? achievementTracker;

    /// <summary>The achievement item of the video opened last ("" before any).</summary>
    public string activeVideo = string.Empty;

    /// <summary>The achievement category of the video opened last ("" before any).</summary>
    public string activeVideoCategory = string.Empty;

    /// <summary>Each canvas child's visibility before the in-game video started, by name.</summary>
    public Dictionary<string, bool> canvasVisability = [];

    /// <summary>The price of the escape-room video.</summary>
    public const int EscapePrice = 50;

    /// <summary>The price of the motion and flight videos.</summary>
    public const int VideoPrice = 175;

    /// <summary>The price of the design video.</summary>
    public const int CodingPrice = 200;

    public void Escape() => Open(new("Explorer", "Escape", "Explorer", "EscapeRoom", EscapePrice, escapeUrl, "escape_ok", Unicoin: false, Purchasing: null, Success: SuccessLog.Always));

    public void Physics() => Open(new("Scientist", "Motion", "Scientist", "Motion", VideoPrice, physicsUrl, "physics_ok", Unicoin: true, Purchasing: "Purchasing Motion Video", Success: SuccessLog.WhenOwned));

    public void Coding() => Open(new("Scientist", "Design", "Scientist", "Design", CodingPrice, codingUrl, "coding_ok", Unicoin: true, Purchasing: null, Success: SuccessLog.WhenBought));

    public void Flight() => Open(new("Scientist", "Flight", "Scientist", "Flight", VideoPrice, flightUrl, "flight_ok", Unicoin: true, Purchasing: null, Success: SuccessLog.WhenBought));

    /// <summary>Plays <paramref name="videoUrl"/> over the camera, showing only the video's own controls meanwhile.</summary>
    public void startVideo(string videoUrl)
    {
        Show(videoUrl);
        Runtime.Log.Info("physics_ok");
    }

    // the player over the camera, the menu cleared for it and game time frozen meanwhile
    private void Show(string videoUrl)
    {
        if (videoPlayer is not null)
        {
            closeVideo();
        }

        canvasVisability = [];
        videoPlayer = VideoScreen.AddPlayer(Camera_!, videoUrl);
        VideoScreen.ClearForVideo(Canvas_, canvasVisability);
        videoPlayer.LoopPointReached += EndReached;
        outagems.SetActive(false);
        Runtime.Time.TimeScale = 0f;
    }

    /// <summary>Pauses a playing video, or lets a paused one go on.</summary>
    public void pauseVideo() => VideoScreen.TogglePause(videoPlayer);

    /// <summary>Takes the player off the camera and puts the menu back as it was.</summary>
    public void closeVideo()
    {
        VideoScreen.RemovePlayer(videoPlayer);
        videoPlayer = null;
        VideoScreen.Restore(Canvas_, canvasVisability);
    }

    /// <summary>The video ended: completes the video opened last (when there is one) and closes the player.</summary>
    public void EndReached(VideoPlayer vp)
    {
        // a video started from a button before any menu video was opened has no achievement to complete
        if (activeVideoCategory.Length > 0)
        {
            achievementTracker!.updateAchievement(activeVideoCategory, activeVideo, true);
            LogSuccess(activeVideoCategory, activeVideo);
        }

        closeVideo();
    }

    /// <summary>Puts the explanation bubble away and shows the menu's speech bubble.</summary>
    public void updateSBgui() => GemSpend.PutExplanationAway(speechbubleHintExplanation, speechbuble);

    protected override void Start()
    {
        credit = Wallet.Gems(Runtime);
        Credits.Value = Wallet.GemsText(credit);
        purchaseTracker = TrackerLookup.Find<PurchaseTracker>(Runtime);
        achievementTracker = TrackerLookup.Find<AchievementTracker>(Runtime);
        activeVideo = activeVideoCategory = string.Empty;
        outagems.SetActive(false);
        Runtime.Time.TimeScale = 1f;
        Camera_ = Runtime.Find(VideoScreen.MainCamera);
        VideoScreen.HideControls(Canvas_);
    }

    protected override void Update() => credit = Wallet.Gems(Runtime);

    private void Open(MenuVideo row)
    {
        activeVideo = row.Item;
        activeVideoCategory = row.Category;
        updateSBgui();
        var owned = purchaseTracker!.CheckPurchase(row.UnlockCategory, row.UnlockItem);
        if (!owned && row.Purchasing is { } purchasing)
        {
            Runtime.Log.Info(purchasing);
        }

        var spend = GemSpend.BuyOnce(this, purchaseTracker, row.UnlockCategory, row.UnlockItem, row.Price, ref credit, Credits, outagems, freezeWhenShort: true);
        if (spend == SpendResult.Short)
        {
            return;
        }

        // the lesson bought is the game's own video, played here over the camera (a web page outside the game
        // could be gone or unsuitable, and would leave the child with nothing for the gems)
        Show(row.Url);
        Runtime.Log.Info(row.LogLine);
        if (row.Unicoin)
        {
            coin = Wallet.AddUnicoin(Runtime);
        }

        achievementTracker!.updateAchievement(row.Category, row.Item, true);
        var logSuccess = row.Success switch
        {
            SuccessLog.Always => true,
            SuccessLog.WhenOwned => spend == SpendResult.Owned,
            _ => spend == SpendResult.Bought,
        };
        if (logSuccess)
        {
            LogSuccess(row.Category, row.Item);
        }
    }

    private void LogSuccess(string category, string item) =>
        Runtime.Log.Info("Successfully updated acheivement: " + category + " || " + item);

    private enum SuccessLog
    {
        Always,
        WhenOwned,
        WhenBought,
    }

    private sealed record MenuVideo(string UnlockCategory, string UnlockItem, string Category, string Item, int Price, string Url, string LogLine, bool Unicoin, string? Purchasing, SuccessLog Success);
}
