/*
 * Tests paid videos that play inside the game, started from the video menu or from stand-alone
 * players. Menu and StandAlone each build a camera, a canvas and the scripts that share them; a
 * press charges gems, puts a VideoPlayer on the camera and hides the canvas apart from its video
 * controls. When the video ends or is closed, the earlier visibility comes back. Game time may be
 * frozen meanwhile, and several checks need a frame to pass before a player is gone from the
 * camera.
 */
using Wondertrail.Game.Scripts.Economy;
using Wondertrail.Game.Scripts.State;
using Wondertrail.Platform.Devices;
using Wondertrail.Platform.Scenes;
using Wondertrail.Testing;

namespace Wondertrail.Game.Tests.Economy;

public class VideoTests
{
    /// <summary>
    /// Compared with whole log messages, so it must match the logged text letter for letter.
    /// </summary>
    private const string Success = "Successfully updated acheivement: ";

    /// <summary>
    /// Builds the menu with its canvas children, seeds gems and a zero coin balance, and lets a
    /// test unlock videos beforehand. Passing a browser lets the test check that nothing was opened
    /// outside the game.
    /// </summary>
    private static Harness Menu(int credits, Action<PurchaseTracker>? unlock = null, RecordingBrowser? browser = null)
    {
        var h = MenuFixture.Start(
            scene =>
            {
                scene.Obj("Main Camera");
                var canvas = scene.Obj("Canvas");
                var menu = scene.Create("Menu").AddComponent<VideoManager>();
                menu.Canvas_ = canvas;
                menu.Credits = scene.AddText("Gems", canvas);
                menu.speechbuble = scene.Obj("Bubble", active: false, parent: canvas);
                menu.speechbubleHintExplanation = scene.Obj("Explanation", parent: canvas);
                menu.outagems = scene.Obj("OutOfGems", parent: canvas);
                scene.Obj("Buttons", parent: canvas);
                // The tag marks a control that stays usable during a video; Close is the one
                // canvas child expected to be visible then.
                scene.Obj("Close", parent: canvas).Tag = VideoScreen.ControlTag;
                (menu.escapeUrl, menu.physicsUrl, menu.codingUrl, menu.flightUrl) = ("EscapeRoom", "Motion", "Design", "Flight");
            },
            seed: (runtime, _, purchases) =>
            {
                runtime.Prefs.SetInt(PrefKeys.Credits, credits);
                runtime.Prefs.SetInt(PrefKeys.Coins, 0);
                unlock?.Invoke(purchases);
            });
        // The browser service is replaced before the test gets the harness, so any address a
        // script opens is recorded.
        h.Runtime.SetService<IBrowser>(browser ?? new RecordingBrowser());
        return h;
    }

    /// <summary>
    /// Prices show at the edges: Coding takes 200 and refuses 199, Physics and Flight take 175,
    /// Escape takes 50 and refuses 49. The Scientist videos earn a coin and Escape doesn't. A first
    /// Physics purchase completes its achievement without logging the success line at that point.
    /// </summary>
    [Theory]
    [InlineData("Coding", 199, 199, 0, false)]
    [InlineData("Coding", 200, 0, 1, true)]
    [InlineData("Physics", 175, 0, 1, false)]
    [InlineData("Flight", 175, 0, 1, true)]
    [InlineData("Escape", 50, 0, 0, true)]
    [InlineData("Escape", 49, 49, 0, false)]
    public void MenuVideo_FirstOpening_PaysPlaysItInTheGameAndCompletes_OrShowsOutOfGems(string video, int credits, int creditsAfter, int coinsAfter, bool successLogged)
    {
        var browser = new RecordingBrowser();
        using var h = Menu(credits, browser: browser);
        var menu = h.Script<VideoManager>();

        // The row's text is the method name, so renaming one of these methods breaks the test at
        // run time, not at compile time.
        typeof(VideoManager).GetMethod(video)!.Invoke(menu, null);

        // Payment is read from the row itself: a refused row expects an unchanged balance, such as
        // 199 and 199.
        var paid = creditsAfter != credits;
        Assert.Equal(creditsAfter, h.Runtime.Prefs.GetInt(PrefKeys.Credits));
        Assert.Equal(coinsAfter, h.Runtime.Prefs.GetInt(PrefKeys.Coins));
        Assert.Empty(browser.Opened);
        var played = h.Object("Main Camera").GetComponent<VideoPlayer>()?.Url;
        Assert.Equal(paid ? video switch { "Escape" => "EscapeRoom", "Physics" => "Motion", "Coding" => "Design", _ => "Flight" } : null, played);
        Assert.Equal(!paid, h.Shown("OutOfGems"));
        Assert.Equal(!paid, h.Logged(GemSpend.OutOfGems));
        Assert.Equal(0f, h.Runtime.Time.TimeScale);
        // After payment the video has already hidden the canvas children, so their state from
        // before is taken from the saved visibility; after a refusal the screen itself still shows
        // it.
        bool Before(string name) => paid ? menu.canvasVisability[name] : h.Shown(name);
        Assert.True(Before("Bubble") && !Before("Explanation"));
        var (category, item) = video == "Escape" ? ("Explorer", "EscapeRoom") : ("Scientist", video == "Coding" ? "Design" : video == "Physics" ? "Motion" : "Flight");
        Assert.Equal(paid, h.Achievements().CheckCompleted(category, item));
        Assert.Equal(successLogged, h.Logged(Success + category + " || " + item));
        Assert.Equal(video == "Physics", h.Logged("Purchasing Motion Video"));
    }

    [Fact]
    public void MotionVideo_OnceBought_OpensFreeAndEarnsAUnicoinEachTime()
    {
        var browser = new RecordingBrowser();
        // Ten gems are far below the 175 price, so the presses can succeed only because the video
        // is already owned.
        using var h = Menu(10, p => p.updatePurchase("Scientist", "Motion", true), browser);
        var menu = h.Script<VideoManager>();

        menu.Physics();
        menu.Physics();

        Assert.Equal(10, h.Runtime.Prefs.GetInt(PrefKeys.Credits));
        Assert.Equal(2, h.Runtime.Prefs.GetInt(PrefKeys.Coins));
        Assert.Empty(browser.Opened);
        // A frame passes before counting, after which two presses must have left a single player
        // on the camera.
        h.Frames();
        Assert.Single(h.Object("Main Camera").GetComponents<VideoPlayer>());
        Assert.Equal(2, h.Log.Entries.Count(e => e.Message == Success + "Scientist || Motion"));
        Assert.False(h.Logged("Purchasing Motion Video"));
    }

    [Fact]
    public void InGameVideo_ShowsOnlyItsControls_AndPutsTheMenuBackWhenItEnds()
    {
        using var h = Menu(1000);
        var menu = h.Script<VideoManager>();
        menu.updateSBgui();
        // Hiding one child first gives a mix of shown and hidden objects, so showing everything at
        // the end wouldn't count as restoring.
        h.Object("Buttons").SetActive(false);
        var before = new[] { "Gems", "Bubble", "Explanation", "OutOfGems", "Buttons", "Close" }.ToDictionary(n => n, h.Shown);

        menu.Physics();

        Assert.Equal(["Close"], h.Object("Canvas").Children.Where(c => c.ActiveSelf).Select(c => c.Name));
        Assert.NotNull(h.Object("Main Camera").GetComponent<VideoPlayer>());
        h.Frames(60);
        Assert.True(menu.videoPlayer!.IsPlaying, "the video plays while game time is frozen");
        // pauseVideo is a toggle: the first call must hold the video through 600 frames, and the
        // second lets it go on.
        menu.pauseVideo();
        h.Frames(600);
        Assert.False(menu.videoPlayer.IsPlaying);
        menu.pauseVideo();
        Assert.NotEqual(string.Empty, menu.videoPlayer.Caption);
        // The script drops its player when the video ends by itself; the limit keeps the wait from
        // running on if that doesn't happen.
        h.Until("the video ends", () => menu.videoPlayer is null, 60 * 60);
        h.Frames();

        Assert.Null(h.Object("Main Camera").GetComponent<VideoPlayer>());
        Assert.Equal(before, new[] { "Gems", "Bubble", "Explanation", "OutOfGems", "Buttons", "Close" }.ToDictionary(n => n, h.Shown));
        // The line is absent right after a first Motion purchase, as the Physics row above shows,
        // but has been logged once by the time the video is over.
        Assert.Equal(1, h.Log.Entries.Count(e => e.Message == Success + "Scientist || Motion"));
    }

    [Fact]
    public void InGameVideo_WithTwoCanvasChildrenOfOneName_StopsAtTheSecond()
    {
        using var h = Menu(0);
        var canvas = h.Object("Canvas");
        // Visibility is saved by child name, so a second Buttons is a duplicate key. The first has
        // been hidden by then, and the exception comes before the second is touched.
        h.Runtime.Scene.Obj("Buttons", parent: canvas);

        Assert.Throws<ArgumentException>(() => h.Script<VideoManager>().startVideo("https://videos.wondertrail.test/motion"));
        Assert.False(canvas.Children.First(c => c.Name == "Buttons").ActiveSelf);
        Assert.True(canvas.Children.Last(c => c.Name == "Buttons").ActiveSelf);
    }

    /// <summary>
    /// The three players share one canvas, gem text and out-of-gems panel, so whatever one of them
    /// hides affects the others too.
    /// </summary>
    private static Harness StandAlone(int credits) =>
        MenuFixture.Start(
            scene =>
            {
                scene.Obj("Main Camera");
                var canvas = scene.Obj("Canvas");
                var design = scene.Create("Design").AddComponent<CodingManager>();
                var flight = scene.Create("Flight").AddComponent<FlightManager>();
                var escape = scene.Create("Escape").AddComponent<EscapeManager>();
                var gems = scene.AddText("Gems", canvas);
                var outagems = scene.Obj("OutOfGems", parent: canvas);
                scene.Obj("Close", parent: canvas).Tag = VideoScreen.ControlTag;
                foreach (var player in new StandAloneVideo[] { design, flight })
                {
                    (player.Credits, player.Canvas_, player.outagems, player.videoUrl) = (gems, canvas, outagems, "https://videos.wondertrail.test/v");
                }

                (escape.Credits, escape.Canvas_, escape.outagems, escape.videoUrl) = (gems, canvas, outagems, "https://videos.wondertrail.test/escape");
            },
            seed: (runtime, _, _) => runtime.Prefs.SetInt(PrefKeys.Credits, credits));

    [Fact]
    public void DesignPlayer_PressedTwiceWithTwelveGems_SpendsAllAndLeavesTimeRunning()
    {
        using var h = StandAlone(12);
        var design = h.Script<CodingManager>();

        design.Coding();
        Assert.Equal((6, 0f, false), (h.Runtime.Prefs.GetInt(PrefKeys.Credits), h.Runtime.Time.TimeScale, h.Shown("Canvas")));
        h.Frames();
        // Each press costs 6 gems, 12 to 6 to 0. The second comes while the first video is still
        // up and returns the time scale to 1, although playback hasn't ended.
        design.Coding();

        Assert.Equal(0, h.Runtime.Prefs.GetInt(PrefKeys.Credits));
        Assert.Equal(1, h.Runtime.Prefs.GetInt(PrefKeys.Coding));
        Assert.Equal(1f, h.Runtime.Time.TimeScale);
        Assert.Equal(2, h.Log.Entries.Count(e => e.Message == "coding_ok"));

        design.Coding();
        // ActiveSelf is read because the panel sits under the canvas, which a playing video may
        // still be hiding.
        Assert.True(h.Object("OutOfGems").ActiveSelf);
        Assert.Equal(0f, h.Runtime.Time.TimeScale);
        Assert.True(h.Logged(GemSpend.OutOfGems));

        h.Until("both videos end", () => h.Object("Main Camera").GetComponent<VideoPlayer>() is null && h.Shown("Canvas"), 1200);
    }

    [Fact]
    public void EscapePlayer_ChargesTwoGems_PlaysAndRestoresTheCanvas_OrStopsSilentlyWhenShort()
    {
        // Three gems cover one play at 2 and leave 1, which is too little for the second press.
        using var h = StandAlone(3);
        var escape = h.Script<EscapeManager>();
        Assert.False(h.Shown("Close"));

        escape.Escape();
        Assert.Equal(1, h.Runtime.Prefs.GetInt(PrefKeys.Credits));
        Assert.Equal(1, h.Runtime.Prefs.GetInt(PrefKeys.Escape));
        Assert.True(h.Shown("Close") && !h.Shown("Gems"));
        // Closing early must restore the canvas as it was: the gem text returns, while Close and
        // the out-of-gems panel stay hidden.
        escape.closeVideo();
        h.Frames();
        Assert.True(!h.Shown("Close") && h.Shown("Gems") && !h.Shown("OutOfGems"));
        Assert.Null(h.Object("Main Camera").GetComponent<VideoPlayer>());

        escape.Escape();
        Assert.Equal(1, h.Runtime.Prefs.GetInt(PrefKeys.Credits));
        Assert.True(h.Shown("OutOfGems"));
        // The message is logged on the refused press as well, so it counts presses and not
        // payments.
        Assert.Equal(2, h.Log.Entries.Count(e => e.Message == "escape_ok"));
        Assert.False(h.Logged(GemSpend.OutOfGems));
    }
}
