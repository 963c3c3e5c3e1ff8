/*
 * Exercises buying the map for gems and opening it afterwards, from the menu screen and from a
 * separate viewer button. MapScreen builds a scene around a MapManager and seeds the gem balance,
 * then the tests press its methods as buttons would. Outcomes are read from the preferences, the
 * purchase and achievement trackers, the log, the shown objects and the pending scene. A requested
 * scene stays pending until a frame runs, so the order of presses and frames matters.
 */
using Wondertrail.Game.Scripts.Economy;
using Wondertrail.Game.Scripts.State;
using Wondertrail.Platform.UI;
using Wondertrail.Testing;

namespace Wondertrail.Game.Tests.Economy;

public class MapTests
{
    [Fact]
    public void Map_Bought_CompletesTheExplorerMap_OpensTheMap_AndThenShowsTheViewerButtons()
    {
        // The balance equals the price, so the purchase leaves exactly 0; the next test starts one
        // gem lower and is refused.
        using var h = MapScreen(credits: 25);
        Assert.False(h.Shown("Viewer1"));

        h.Script<MapManager>().Map();

        Assert.Equal("Map", h.Runtime.PendingScene);
        Assert.Equal(0, h.Runtime.Prefs.GetInt(PrefKeys.Credits));
        Assert.Equal("Gems: 0", h.Object("Credits").GetComponent<Text>()!.Value);
        Assert.True(h.Purchases().CheckPurchase("Champion", "Map"));
        Assert.True(h.Achievements().CheckCompleted("Explorer", "Map"));
        Assert.Equal(0f, h.Runtime.Time.TimeScale);
        Assert.True(h.Logged("hint_ok"));

        // back on the map screen: the viewer buttons are up, and the buy button neither charges nor loads
        h.Frames(1);
        Assert.Equal("Map", h.Runtime.ActiveSceneName);
        // A full balance makes a second charge visible: it would leave 75 instead of 100.
        h.Runtime.Prefs.SetInt(PrefKeys.Credits, 100);
        h.Load(MenuFixture.TestScene).Frames(1);
        Assert.True(h.Shown("Viewer1"));
        Assert.True(h.Shown("Viewer2"));

        h.Script<MapManager>().Map();
        Assert.Null(h.Runtime.PendingScene);
        Assert.Equal(100, h.Runtime.Prefs.GetInt(PrefKeys.Credits));

        h.Script<MapManager>().MapView();
        Assert.Equal("Map", h.Runtime.PendingScene);
    }

    [Fact]
    public void Map_OneGemShort_ShowsTheOutOfGemsPanel_AndTheViewerStaysClosed()
    {
        using var h = MapScreen(credits: 24);

        h.Script<MapManager>().Map();
        // The viewer is pressed as well, to prove that a refused purchase doesn't open the map by
        // this other way.
        h.Script<MapManager>().MapView();

        Assert.True(h.Shown("OutOfGems"));
        Assert.True(h.Logged("outagems"));
        Assert.Equal(0f, h.Runtime.Time.TimeScale);
        Assert.Null(h.Runtime.PendingScene);
        Assert.Equal(24, h.Runtime.Prefs.GetInt(PrefKeys.Credits));
        Assert.False(h.Purchases().CheckPurchase("Champion", "Map"));
        Assert.False(h.Achievements().CheckCompleted("Explorer", "Map"));
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    public void MapViewer_FollowsTheMapPreference(int map, bool opens)
    {
        using var h = MenuFixture.Start(
            s => s.Obj("Viewer").AddComponent<MapViewer>().Map_Viewer_button = s.Obj("ViewerButton"),
            seed: (runtime, _, _) => runtime.Prefs.SetInt(PrefKeys.Map, map),
            scenes: ["Map"]);
        h.Frames(1);

        Assert.Equal(opens, h.Shown("ViewerButton"));
        // The method is called even when the button is hidden, so with preference 0 the script
        // itself must refuse to load.
        h.Script<MapViewer>().MapView();
        Assert.Equal(opens ? "Map" : null, h.Runtime.PendingScene);
    }

    private static Harness MapScreen(int credits) => MenuFixture.Start(
        s =>
        {
            var map = s.Obj("MapScreen").AddComponent<MapManager>();
            map.Credits = s.AddText("Credits");
            map.outagems = s.Obj("OutOfGems");
            map.speechbuble = s.Obj("Bubble");
            map.speechbubleHintExplanation = s.Obj("Explanation");
            map.Map_Viewer_buttons = [s.Obj("Viewer1"), s.Obj("Viewer2")];
        },
        seed: (runtime, _, _) => runtime.Prefs.SetInt(PrefKeys.Credits, credits),
        scenes: ["Map"]);
}
