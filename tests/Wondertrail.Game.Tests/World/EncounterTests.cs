/*
 * Plays each encounter as a player would and checks what shows, what is stored and which scene is
 * active. Nearly all tests follow one path: EncounterScene.Start builds the scene around the
 * encounter type, the pet walks in or out or a button is pressed, and the bubble, next zone,
 * preferences and ledger are read. Encounters with the same shape share a theory fed by a table or
 * inline rows, while those with their own sequence have a separate test. Tests about waiting
 * advance game time to just before and just after the expected moment.
 */
using Wondertrail.Game.Scripts.World;
using Wondertrail.Platform.UI;

namespace Wondertrail.Game.Tests.World;

public class EncounterTests
{
    /// <summary>
    /// Talk encounters: whether the talk opens at scene start or in the zone, the continue operation, the lines in
    /// the bubble at the start of the talk and after each press, and how it ends ("next" zone, "none", or a scene).
    /// </summary>
    public static TheoryData<Type, bool, string, string[], string> Talks => new()
    {
        { typeof(BeeHiveMgr), false, "ContinueAction", ["Text3", "Text4", ""], "next" },
        { typeof(BeeOneMgr), false, "continueAction", ["Text2", "Text3", ""], "next" },
        { typeof(BeeSphereMgr), false, "continueAction", ["Text4", "Text5", ""], "next" },
        { typeof(BioPhys2Start), true, "continueAction", ["Text1", ""], "next" },
        { typeof(BlossomMgr), false, "continueAction", ["Text3", ""], "next" },
        { typeof(EstuaryStart), true, "continueAction", ["Text1", ""], "next" },
        { typeof(FishBoxController), false, "continueAction", ["Text2", ""], "next" },
        { typeof(FlyOne), false, "continueEvent", ["Text5", ""], "next" },
        { typeof(HivePoppyMgr), false, "continueAction", ["Text4", ""], "Poppy3" },
        { typeof(OpticsStart), true, "continueAction", ["Text1", ""], "next" },
        { typeof(PhysOpsMgrOne), true, "continueAction", ["Text1", ""], "none" },
        { typeof(PlasmaOne), true, "continueAction", ["Text1", ""], "next" },
        { typeof(PlasmaTwo), false, "continueAction", ["Text2", "Text3", ""], "next" },
        { typeof(Poppy3Start), true, "continueAction", ["Text1", ""], "next" },
        { typeof(ShimmerGlowMgr), false, "continueAction", ["Text1", ""], "next" },
        { typeof(SoundStartMgr), true, "continueAction", ["Text1", ""], "next" },
    };

    [Theory]
    [MemberData(nameof(Talks))]
    public void Talk_ShowsOneLinePerPress_AndEnds(Type type, bool opening, string press, string[] lines, string end)
    {
        // Opening talks have begun by the time this returns, so only zone talks need the walk
        // below.
        using var game = EncounterScene.Start(type);
        if (!opening)
        {
            // BeeHiveMgr leaves the bubble up at scene start; another script's end would close it
            game.Object("/Bubble").SetActive(false);
            Assert.False(game.Shown("/Bubble"));
            game.WalkIn();
        }

        Assert.True(game.Shown("/Bubble"));
        // Entry i is the state after i presses, so the table holds one entry more than there are
        // presses. For BeeHiveMgr, Text3 shows first, one press brings Text4, and the second press
        // leaves no line.
        for (var i = 0; i < lines.Length; i++)
        {
            // A press may have loaded another scene, as HivePoppyMgr does with Poppy3. That scene
            // is empty, so the bubble must not be looked up there.
            if (game.Runtime.ActiveSceneName != "Walk")
            {
                break;
            }

            // An empty entry means that no line may be on, not that a line has an empty name.
            string[] expected = lines[i].Length == 0 ? [] : [lines[i]];
            Assert.Equal(expected, game.Lines());
            if (i < lines.Length - 1)
            {
                Assert.True(game.Shown("/Bubble"), $"bubble closed before press {i + 1}");
                // The next zone must stay hidden until the last press, or the player could go on
                // in the middle of the talk.
                Assert.False(game.Object("/Next").ActiveSelf);
                game.Call(press);
            }
        }

        Assert.Equal(end is "next" or "none" ? "Walk" : end, game.Runtime.ActiveSceneName);
        if (end is not ("next" or "none"))
        {
            return;
        }

        Assert.False(game.Shown("/Bubble"));
        // With "none" the talk closes the bubble but must leave the next zone hidden.
        Assert.Equal(end == "next", game.Object("/Next").ActiveSelf);
        if (end != "next")
        {
            return;
        }

        // a press after the end changes nothing that shows
        game.Call(press);
        Assert.False(game.Shown("/Bubble"));
        Assert.Empty(game.Lines());
        Assert.True(game.Object("/Next").ActiveSelf);
    }

    [Fact]
    public void Opening_HidesEveryZoneOfTheScene()
    {
        // OtherZone is active when built, so finding it off shows that the encounter hid it.
        using var game = EncounterScene.Start(typeof(SoundStartMgr));
        Assert.False(game.Object("/OtherZone").ActiveSelf);
        Assert.True(game.Shown("/dakota") && game.Shown("/bubblina") && game.Shown("/continueBtn"));
    }

    [Fact]
    public void ZoneTalk_WaitsWhileAnotherBubbleIsOpen_ThenStartsOnTheNextVisit()
    {
        using var game = EncounterScene.Start(typeof(BlossomMgr));
        game.Object("/Bubble").SetActive(true);
        game.WalkIn();
        // The pet is inside, but the open bubble holds the talk back, so no line may be on.
        Assert.Empty(game.Lines());
        game.Object("/Bubble").SetActive(false);
        // The pet has to leave first, because the talk is expected on a new entry and the pet is
        // still standing in the zone.
        game.WalkOut().WalkIn();
        Assert.True(game.Shown("/luk"));
        Assert.Equal(["Text3"], game.Lines());
    }

    [Fact]
    public void SongLoops_ForTheLengthOfTheTalk()
    {
        using var game = EncounterScene.Start(typeof(BeeOneMgr));
        game.WalkIn();
        Assert.True(game.Audio().isClipPlaying());
        Assert.True(game.Shown("/bubblina"));
        // The first press only moves on to the next line, so the song must go on. The second press
        // ends the talk and has to stop the song and hide the figures.
        game.Call("continueAction");
        Assert.True(game.Audio().isClipPlaying());
        Assert.True(game.Shown("/empty") && game.Shown("/cavone") && game.Shown("/meter1"));
        game.Call("continueAction");
        Assert.False(game.Audio().isClipPlaying());
        Assert.False(game.Shown("/bubblina") || game.Shown("/cavone"));
    }

    [Fact]
    public void FlowerBee_OpeningTalkThenZoneTalk()
    {
        // One encounter runs two talks, each with its own button. The first starts with the scene
        // and the second when the pet enters the zone.
        using var game = EncounterScene.Start(typeof(FlowerBeeMgr));
        Assert.Equal(["Text1"], game.Lines());
        Assert.True(game.Shown("/continueBtn1"));
        game.Call("ContinueBtn1");
        Assert.False(game.Shown("/Bubble"));
        // Ending the opening talk must not open the next zone; only the end of the zone talk does.
        Assert.False(game.Object("/Next").ActiveSelf);
        game.WalkIn();
        Assert.Equal(["Text2"], game.Lines());
        Assert.True(game.Shown("/continueBtn2"));
        game.Call("ContinueBtn2");
        Assert.False(game.Shown("/Bubble"));
        Assert.True(game.Object("/Next").ActiveSelf);
    }

    [Fact]
    public void FlyOne_RebindsTheButtonToItselfAlone_AndOpensOncePerStay()
    {
        using var game = EncounterScene.Start(typeof(FlyOne));
        var button = game.Object("/continueBtn").GetComponent<Button>()!;
        var stale = 0;
        // Added before the pet enters, so a count of 0 after the press shows that the encounter
        // removed earlier listeners when it bound its own.
        button.OnClick.AddListener(() => stale++);
        game.WalkIn();
        Assert.True(game.Shown("/jay"));
        // Goes through the button's click event instead of Call, because the binding itself is
        // under test.
        button.Press();
        game.Frames(1);
        Assert.Equal(0, stale);
        Assert.False(game.Shown("/Bubble"));
        Assert.True(game.Object("/Next").ActiveSelf);

        // still inside: no new talk until the pet has left
        game.Frames(5);
        Assert.False(game.Shown("/Bubble"));
        // A new visit opens the talk again even though the next zone is already active.
        game.WalkOut().WalkIn();
        Assert.True(game.Shown("/Bubble"));
    }

    [Fact]
    public void FlyTwo_WrongAnswerMayBeRetried_RightAnswerLeadsThroughTwoLines()
    {
        using var game = EncounterScene.Start(typeof(FlyTwo));
        game.WalkIn();
        Assert.True(game.Shown("/answer3") && game.Shown("/answer4"));
        Assert.False(game.Shown("/continueBtn"));
        game.Call("answer", false);
        // A wrong answer keeps the question line Text6 on and adds textI. The right answer then
        // has to swap textI for textC, not show both.
        Assert.Equal(["Text6", "textI"], game.Lines());
        game.Call("answer", true);
        Assert.Equal(["Text6", "textC"], game.Lines());
        Assert.False(game.Shown("/answer3") || game.Shown("/answer4"));
        Assert.True(game.Shown("/continueBtn"));

        var button = game.Object("/continueBtn").GetComponent<Button>()!;
        // No frame runs between a press and the checks after it, so the click handler has to
        // change the lines at once.
        button.Press();
        Assert.Equal(["Text7"], game.Lines());
        button.Press();
        Assert.False(game.Shown("/Bubble") || game.Shown("/Jay"));
        Assert.True(game.Object("/Next").ActiveSelf);
        // The talk is already over, so one more press must not bring a line back.
        button.Press();
        Assert.Empty(game.Lines());
    }

    /// <summary>Exit-zone endings: unicoins paid, the "Tamer" item completed, the astrophysics product, the scene loaded.</summary>
    public static TheoryData<Type, int, string?, double, string> Exits => new()
    {
        { typeof(ElectronOne), 0, null, 4.5, "AstroPhysics2" },
        { typeof(HeliumMgrTwo), 0, null, 3, "AstroPhysics2" },
        { typeof(FreezeThree), 1, "Thermo", 1.5, "Scene8" },
        { typeof(PlasmaFour), 1, "Plasma", 1.5, "Scene8" },
        { typeof(HydTwoMgr), 0, null, 1.5, "Walk" },
    };

    [Theory]
    [MemberData(nameof(Exits))]
    public void ExitZone_EndsWhenAnythingLeaves(Type type, int coins, string? tamed, double astro, string scene)
    {
        using var game = EncounterScene.Start(type);
        if (game.Encounter() is ElectronOne electron)
        {
            // Sets a factor with a visible effect: the stored 1.5 times 3 gives the 4.5 in the
            // table.
            electron.achievement_multiplier = 3;
        }

        // Starts from 1.5 so that a change can be told from none: HeliumMgrTwo must end at 3,
        // while the rows that expect 1.5 must leave the value alone.
        game.Ledger().updateAchievement("Tamer", "Astro", 1.5);
        // Closes the bubble first, so that seeing it after the walk shows that entering opened it.
        game.Object("/Bubble").SetActive(false);
        game.WalkIn();
        Assert.True(game.Shown("/Bubble"));
        Assert.Equal("Walk", game.Runtime.ActiveSceneName);
        // Fetched before the pet leaves, because leaving may load an empty scene that has no
        // tracker object of its own.
        var ledger = game.Ledger();
        game.WalkOut();
        Assert.Equal(coins, game.Runtime.Prefs.GetInt("coins"));
        Assert.Equal(astro, ledger.GetVal("Tamer", "Astro"));
        // Checks both items each time, so completing the wrong one fails too. When tamed is null,
        // neither may be completed.
        foreach (var item in new[] { "Thermo", "Plasma" })
        {
            Assert.Equal(item == tamed, ledger.CheckCompleted("Tamer", item));
        }

        Assert.Equal(scene, game.Runtime.ActiveSceneName);
        // Only an encounter that stays in its scene still has a bubble and a next zone to look at.
        if (scene == "Walk")
        {
            Assert.False(game.Shown("/Bubble"));
            Assert.True(game.Object("/Next").ActiveSelf);
        }
    }

    [Theory]
    [InlineData(typeof(MahooTower), "/MahooText")]
    [InlineData(typeof(TDCollider), "/Donkey1Text")]
    public void Sign_ShowsWhileThePetStandsInTheZone(Type type, string text)
    {
        using var game = EncounterScene.Start(type);
        // Switched off by hand, so the text can only show because the pet entered.
        game.Object(text).SetActive(false);
        game.WalkIn();
        Assert.True(game.Shown(text));
        game.WalkOut();
        Assert.False(game.Shown(text));
    }

    [Theory]
    [InlineData(3f, 7f, "Walk", "Dragon")]
    [InlineData(12f, 0f, "Walk", "Dragon")]
    [InlineData(3f, 7f, "FlyTraits", "Traits")]
    public void FlyThree_KeepsTheLastLineTenSeconds_ThenTamesAndLoadsTreat(float stay, float after, string scene, string item)
    {
        // The scene name decides which item is completed. With the same pet chosen, FlyTraits must
        // complete Traits and leave Dragon open, while Walk completes Dragon.
        using var game = EncounterScene.Start(typeof(FlyThree), scene, r => r.Prefs.SetString("selectedPet", "Dragon"));
        var ledger = game.Ledger();
        Assert.False(game.Object("/Bubble/Text8").ActiveSelf);
        game.WalkIn();
        Assert.Equal(["Text8"], game.Lines());
        game.Seconds(stay);
        game.WalkOut();

        // The time inside counts towards the ten seconds: 3 inside leave 7 to wait, while after 12
        // inside the scene must change as soon as the pet has left.
        if (after > 0)
        {
            // leaving a second time does not run the ending again
            game.WalkIn().WalkOut();
            // Stops short of the limit at 3 + 6.7 = 9.7 seconds, then 0.4 more makes 10.1. The gap
            // also leaves room for the frames spent walking.
            game.Seconds(after - 0.3f);
            Assert.Equal(scene, game.Runtime.ActiveSceneName);
            Assert.True(game.Shown("/Bubble"));
            game.Seconds(0.4f);
        }

        Assert.Equal("Treat", game.Runtime.ActiveSceneName);
        // Gives a second ending time to run if one was started, which would show as more than one
        // coin.
        game.Frames(30);
        Assert.Equal(1, game.Runtime.Prefs.GetInt("coins"));
        Assert.True(ledger.CheckCompleted("Tamer", item));
        // For Traits the Dragon item must be open, and for Dragon it must be completed; both cases
        // fit in this one comparison.
        Assert.Equal(item == "Traits", !ledger.CheckCompleted("Tamer", "Dragon"));
    }

    [Fact]
    public void KeyZone_OpensTheSecretSceneAfterFiveSecondsInside_AndCountsAgainAfterLeaving()
    {
        using var game = EncounterScene.Start(typeof(SpecialKey2));
        Assert.False(game.Shown("/StoreText") || game.Shown("/Mahoo1"));
        game.WalkIn();
        Assert.True(game.Shown("/StoreText") && game.Shown("/MahooBubble"));
        game.Seconds(4f);
        // Four seconds inside and 1.2 outside pass the five-second mark, yet the secret scene must
        // not open, since time outside does not count.
        game.WalkOut().Seconds(1.2f);
        Assert.False(game.Shown("/StoreText"));
        game.WalkIn().Seconds(4f);
        // The two stays add up to eight seconds, so still being in Walk shows that leaving
        // restarted the count. Another 1.2 seconds bring this stay alone to 5.2.
        Assert.Equal("Walk", game.Runtime.ActiveSceneName);
        game.Seconds(1.2f);
        Assert.Equal("Scene7", game.Runtime.ActiveSceneName);
    }

    [Theory]
    [InlineData(typeof(BeeTowerEntrance), 107.11f, 108f)]
    [InlineData(typeof(BeeTowerExit), 105f, 103f)]
    [InlineData(typeof(TowerEntranceCollider), 107.11f, 47f)]
    [InlineData(typeof(TowerExitCollider), 105f, 40f)]
    public void TowerDoor_MovesThePet(Type type, float x, float z)
    {
        using var game = EncounterScene.Start(type);
        // The walk puts the pet in the zone at (50, 1, 50), and the door must then move it far
        // outside. The pet has no gravity, so the height of 2.7 still holds after the frames that
        // follow.
        game.WalkIn();
        var p = game.Object("/Pet").Transform.Position;
        Assert.Equal(x, p.X, 3);
        Assert.Equal(2.7f, p.Y, 3);
        Assert.Equal(z, p.Z, 3);
    }

    [Fact]
    public void SpeechMgr_SwitchesToTheSecondLineAfterTenSeconds()
    {
        // The wait begins with the scene, without the pet entering. The checks at 9.8 and 10.2
        // seconds enclose the switch.
        using var game = EncounterScene.Start(typeof(SpeechMgr));
        Assert.True(game.Shown("/Bubble"));
        Assert.Equal(["Text1"], game.Lines());
        game.Seconds(9.8f);
        Assert.Equal(["Text1"], game.Lines());
        game.Seconds(0.4f);
        Assert.Equal(["Text2"], game.Lines());
    }
}
