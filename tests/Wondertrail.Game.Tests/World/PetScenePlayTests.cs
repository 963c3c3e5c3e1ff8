/*
 * Loads the game's own scenes by name with its scripts registered and judges a pet's visit from
 * outside, by shown objects, stored prefs and animator state names. The treat tests first prepare
 * prefs and the purchase ledger in the Main scene and load Treat last, because the visit is
 * decided and paid for as that scene starts. TreatVisit holds this preparation for the tests that
 * vary pet, coins and unlocked item. The other tests load a walking or dance scene directly and
 * need no ledger.
 */
using Wondertrail.Game.Scripts.State;
using Wondertrail.Platform.Animation;
using Wondertrail.Testing;

namespace Wondertrail.Game.Tests.World;

public class PetScenePlayTests
{
    [Fact]
    public void TreatScene_TheChosenUnicornWalksInEatsDancesAndWalksOffPastTheEnd()
    {
        using var h = Harness.Start(configure: GameSetup.RegisterScripts);
        h.Runtime.Prefs.SetString(PrefKeys.SelectedPet, "Unicorn");
        h.Runtime.Prefs.SetInt(PrefKeys.Coins, 2);
        h.Load("Main");
        TrackerLookup.Find<PurchaseTracker>(h.Runtime)!.ResetData();

        // a ledger indexes its categories when it wakes, so the fresh file is read by a new tracker
        h.Load("Main");
        TrackerLookup.Find<PurchaseTracker>(h.Runtime)!.updatePurchase("Tamer", "Traits", true);
        // Time is stopped before the visit, so the pet can eat and dance below only if the loaded
        // scene sets time running again.
        h.Runtime.Time.TimeScale = 0f;

        h.Load("Treat");
        // The visit costs one of the two coins, and loading the scene is enough to spend it.
        Assert.Equal(1, h.Runtime.Prefs.GetInt(PrefKeys.Coins));
        Assert.True(h.Shown("/Unicorn") && !h.Shown("/Firebird") && !h.Shown("/Dragon") && !h.Shown("/Canvas/PurchaseError"));
        var animator = h.Object("/Unicorn").GetComponent<Animator>()!;
        // The waits must stay in this order: each starts where the last one ended, so together
        // they prove the sequence and not just that the states occur.
        h.Until("the unicorn eats", () => animator.CurrentStateName == "eat", 60 * 10);
        h.Until("the unicorn dances", () => animator.CurrentStateName == "dance", 60 * 10);
        h.Until("the unicorn walks off", () => animator.CurrentStateName == "walkoff", 60 * 20);
        Assert.True(h.Object("/Unicorn").Transform.Position.X > 17f);
        h.Until("the speaker's second line", () => h.Shown("/Canvas/Bubble/Text2"), 60 * 20);
    }

    /// <summary>
    /// The steps depend on each other: the ledger is emptied, Main is loaded again for a tracker
    /// that reads the empty file, and the unlock is written before Treat looks at it. The caller
    /// owns the returned harness and must dispose it.
    /// </summary>
    private static Harness TreatVisit(string pet, int coins, string unlocked)
    {
        var h = Harness.Start(configure: GameSetup.RegisterScripts);
        h.Runtime.Prefs.SetString(PrefKeys.SelectedPet, pet);
        h.Runtime.Prefs.SetInt(PrefKeys.Coins, coins);
        h.Runtime.Prefs.SetInt(PrefKeys.MusicPause, 1);
        h.Runtime.Prefs.SetInt(PrefKeys.SoundFXPause, 1);
        h.Load("Main");
        TrackerLookup.Find<PurchaseTracker>(h.Runtime)!.ResetData();
        h.Load("Main");
        TrackerLookup.Find<PurchaseTracker>(h.Runtime)!.updatePurchase("Tamer", unlocked, true);
        h.Load("Treat");
        return h;
    }

    [Theory]
    [InlineData("Unicorn", "/Canvas/Cake", "cake-half")]
    [InlineData("Firebird", "/Canvas/Chili", "chili-half")]
    [InlineData("Dragon", null, null)]
    public void TreatScene_ShowsOnlyThePetsOwnTreat_HalfEatenMidMeal_WithOneMunch(string pet, string? treat, string? half)
    {
        using var h = TreatVisit(pet, 1, pet);
        Assert.True(h.Shown("/" + pet));
        h.Frames(2);
        // The list holds whichever of the two treats is shown, so a second one would fail the test
        // just as a missing one would. For the dragon it must be empty, and the coal stands in its
        // place.
        Assert.Equal(treat is not null ? [treat] : [], new[] { "/Canvas/Cake", "/Canvas/Chili" }.Where(h.Shown));
        Assert.Equal(pet == "Dragon", h.Shown("/Coal"));
        Assert.True(h.Shown("/Canvas/Bubble/Text1"));

        var song = h.Object("/Song").GetComponent<Wondertrail.Platform.Audio.AudioSource>()!;
        var (starts, wasMunching, last) = (0, false, 0f);
        for (var frame = 0; frame < 60 * 40; frame++)
        {
            h.Frames();
            var munching = song.IsPlaying && song.Clip?.Name == "Munch";
            // A start is counted when the munch begins after a frame without it, or when its play
            // position jumps back while it is still playing. Positions 0.3, 0.4, 0.0 therefore
            // count as two starts, which a plain check for playing would miss.
            if (munching && (!wasMunching || song.Time < last))
            {
                starts++;
            }

            (wasMunching, last) = (munching, song.Time);
        }

        Assert.Equal(1, starts);
        if (treat is not null)
        {
            Assert.Equal(half, h.Object(treat).GetComponent<Wondertrail.Platform.UI.Image>()!.Sprite);
        }
        else
        {
            Assert.False(h.Shown("/Coal"));
        }
    }

    /// <summary>
    /// The first case has the pet unlocked but no coin, the second has three coins but another pet
    /// unlocked, so each refusal has a single cause.
    /// </summary>
    [Theory]
    [InlineData("Unicorn", 0, "Unicorn", "/Canvas/UnicoinError")]
    [InlineData("Firebird", 3, "Dragon", "/Canvas/PurchaseError")]
    public void TreatScene_RefusedVisit_ShowsOnlyItsReason_WithoutTheSpeakersWelcome(string pet, int coins, string unlocked, string reason)
    {
        using var h = TreatVisit(pet, coins, unlocked);
        h.Frames(5);

        Assert.True(h.Shown(reason));
        Assert.False(h.Shown("/Canvas/Bubble") || h.Shown("/Mahoo") || h.Shown("/Canvas/Cake") || h.Shown("/Canvas/Chili"));
    }

    /// <summary>
    /// The walking scene falls back to the unicorn for display but leaves the stored choice empty.
    /// Treat then finds no chosen pet and refuses before it takes a coin, so both coins remain.
    /// </summary>
    [Fact]
    public void WalkingScene_BeforeAnyPetWasChosen_WalksTheUnicornWithoutStoringIt_SoATreatCostsNothing()
    {
        using var h = Harness.Start(configure: GameSetup.RegisterScripts);
        h.Runtime.Prefs.SetInt(PrefKeys.Coins, 2);

        h.Load("Scene3");
        Assert.True(h.Shown("/Unicorn") && !h.Shown("/Firebird") && !h.Shown("/Dragon"));
        Assert.Equal(string.Empty, h.Runtime.Prefs.GetString(PrefKeys.SelectedPet));

        h.Load("Treat");
        Assert.True(h.Shown("/Canvas/PurchaseError"));
        Assert.Equal(2, h.Runtime.Prefs.GetInt(PrefKeys.Coins));
    }

    [Theory]
    [InlineData("DancingUni", "/Pet")]
    [InlineData("DancingFirebird", "/Pet")]
    [InlineData("DancingDragon", "/Pet")]
    public void DanceScene_ThePetDancesRestsAndDancesAgain(string scene, string pet)
    {
        using var h = Harness.Start(configure: GameSetup.RegisterScripts);
        h.Load(scene);
        var animator = h.Object(pet).GetComponent<Animator>()!;

        h.Until("a dance", () => animator.CurrentStateName == "dance", 60);
        // This wait for any other state is what makes the last one meaningful; without it the
        // first dance, still running, would pass as the next one.
        h.Until("a rest", () => animator.CurrentStateName != "dance", 60 * 6);
        h.Until("the next dance", () => animator.CurrentStateName == "dance", 60 * 4);
    }
}
