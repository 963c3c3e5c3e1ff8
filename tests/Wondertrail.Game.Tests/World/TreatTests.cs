/*
 * Tests the rules of a treat visit on small scenes built in code, where times and unlocks can be
 * chosen freely. The selector tests seed prefs and the ledger through the menu fixture and then
 * look at which object is left showing and how many coins remain. The routine test samples the
 * pet's timer, animator flags and cake on each frame and compares the whole record with the
 * expected time windows. The speech test looks at the bubble on both sides of its change of line.
 */
using System.Numerics;
using Wondertrail.Game.Scripts.Presentation;
using Wondertrail.Game.Scripts.State;
using Wondertrail.Game.Scripts.World;
using Wondertrail.Platform;
using Wondertrail.Platform.Animation;
using Wondertrail.Platform.Audio;
using Wondertrail.Platform.Scenes;
using Wondertrail.Platform.UI;
using Wondertrail.Testing;

namespace Wondertrail.Game.Tests.World;

public class TreatTests
{
    /// <summary>
    /// The three pets start out shown and the two error notes hidden, so the selector has to hide
    /// what does not belong as well as show the right object.
    /// </summary>
    private static Harness TreatScene(string? pet, int coins, params string[] unlocked) =>
        MenuFixture.Start(
            scene =>
            {
                scene.Create(TrackerLookup.PurchaseTrackerObject).AddComponent<PurchaseTracker>();
                var selector = scene.Create("Selector").AddComponent<petSelector>();
                selector.unicorn = scene.Obj("Unicorn");
                selector.firebird = scene.Obj("Firebird");
                selector.dragon = scene.Obj("Dragon");
                selector.purchaseError = scene.Obj("PurchaseError", active: false);
                selector.unicoinError = scene.Obj("UnicoinError", active: false);
            },
            seed: (runtime, _, purchases) =>
            {
                // A null pet leaves the pref unwritten, which is a different case from storing an
                // empty name; the cases below cover both.
                if (pet is not null)
                {
                    runtime.Prefs.SetString(PrefKeys.SelectedPet, pet);
                }

                runtime.Prefs.SetInt(PrefKeys.Coins, coins);
                foreach (var item in unlocked)
                {
                    purchases.updatePurchase("Tamer", item, true);
                }
            });

    /// <summary>
    /// The cases pin the order of the checks. Without a chosen pet nothing is spent (3 stays 3),
    /// and with zero or fewer coins the count is left alone (-2 stays -2). Otherwise one coin goes
    /// before the unlock is tested, so a firebird that is still locked turns 2 into 1 and shows the
    /// purchase error. Traits opens the unicorn but not the firebird, and an unknown pet such as
    /// Cat pays and is refused too.
    /// </summary>
    [Theory]
    [InlineData(null, 3, new string[0], "PurchaseError", 3)]
    [InlineData("Unicorn", 0, new[] { "Traits" }, "UnicoinError", 0)]
    [InlineData("Unicorn", -2, new[] { "Traits" }, "UnicoinError", -2)]
    [InlineData("Unicorn", 1, new[] { "Traits" }, "Unicorn", 0)]
    [InlineData("", 3, new[] { "Traits" }, "PurchaseError", 3)]
    [InlineData("Unicorn", 2, new[] { "Unicorn" }, "Unicorn", 1)]
    [InlineData("Firebird", 2, new[] { "Dragon", "Traits" }, "PurchaseError", 1)]
    [InlineData("Firebird", 2, new[] { "Firebird" }, "Firebird", 1)]
    [InlineData("Dragon", 5, new[] { "Dragon" }, "Dragon", 4)]
    [InlineData("Cat", 5, new[] { "Dragon", "Firebird", "Traits" }, "PurchaseError", 4)]
    public void PetChoice_ShowsExactlyOneObject_AndSpendsTheUnicoinBeforeTheUnlockTest(string? pet, int coins, string[] unlocked, string shown, int coinsAfter)
    {
        using var h = TreatScene(pet, coins, unlocked);

        var candidates = new[] { "Unicorn", "Firebird", "Dragon", "PurchaseError", "UnicoinError" };
        Assert.Equal([shown], candidates.Where(h.Shown));
        Assert.Equal(coinsAfter, h.Runtime.Prefs.GetInt(PrefKeys.Coins));
    }

    /// <summary>
    /// What one frame showed: the routine's own timer, three animator flags and whether the cake is
    /// at its half-eaten sprite.
    /// </summary>
    private sealed record Moment(float T, bool Pause, bool Dance, bool End, bool Half);

    [Fact]
    public void TreatRoutine_WalksEatsDancesAndEndsOnItsTimeline()
    {
        using var h = Harness.Start(catalog => catalog.Register("Treat", scene =>
        {
            var song = scene.Create("Song");
            song.AddComponent<AudioSource>();
            song.AddComponent<MusicPause>();
            var cake = scene.Create("Cake").AddComponent<Image>();
            var pet = scene.Create("Pet");
            pet.AddComponent<Animator>().ControllerName = "Unicorn";
            var routine = pet.AddComponent<UniTreatMgr>();
            routine.unicake = cake;
            routine.unicakeFull = "cake";
            routine.unicakeHalf = "cake-half";
            routine.audioController = song;
            routine.uniEat = new AudioClip("munch", 8000, 1, new float[4000]);
            // The times are set as durations, but the routine turns them into points on its timer:
            // eating ends at 2 + 3 = 5 and the second walk at 5 + 4 = 9, as checked after the run.
            routine.walkTime1 = 2;
            routine.eatTime = 3;
            routine.walkTime2 = 4;
        }));
        // Time is stopped before the load, and the routine must bring the scale back to 1 or its
        // timer would stand still.
        h.Runtime.Time.TimeScale = 0f;
        h.Load("Treat");
        var routine = h.Object("Pet").GetComponent<UniTreatMgr>()!;
        var animator = h.Object("Pet").GetComponent<Animator>()!;
        var cake = h.Object("Cake").GetComponent<Image>()!;

        var seen = new List<Moment>();
        for (var frame = 0; frame < 60 * 13; frame++)
        {
            h.Frames();
            // The pet is moved past the end only after the tick of this frame, when the timer is
            // near 12.017. The end flag can therefore first appear on the next frame, near 12.033,
            // which is why the limit below is 12.02.
            if (frame == 60 * 12)
            {
                h.Object("Pet").Transform.Position = new Vector3(17.5f, 0, 0);
            }

            seen.Add(new Moment(routine.t, animator.GetBool("pause"), animator.GetBool("dance"), animator.GetBool("end"), cake.Sprite == "cake-half"));
        }

        Assert.Equal(1f, h.Runtime.Time.TimeScale);
        Assert.Equal((5f, 9f), (routine.eatTime, routine.walkTime2));
        Assert.All(seen, m => Assert.Equal(m.T > 2 && m.T <= 5, m.Pause));
        // The cake changes halfway through the meal, at 2 + 3 / 2 = 3.5, and stays half eaten for
        // the rest of the run.
        Assert.All(seen, m => Assert.Equal(m.T > 3.5f, m.Half));
        Assert.All(seen, m => Assert.Equal(m.T > 9 && m.T <= 11, m.Dance));
        Assert.All(seen, m => Assert.Equal(m.T > 12.02f, m.End));
        Assert.Equal("munch", h.Object("Song").GetComponent<MusicPause>()!.cachedEffect?.Name);
    }

    [Fact]
    public void TreatSpeech_ChangesItsLineAfterThirtySeconds_AndKeepsIt()
    {
        using var h = MenuFixture.Start(scene =>
        {
            // Each object starts in the opposite state to the one expected after the start, so the
            // first check proves that the script sets all four.
            var speech = scene.Create("Speech").AddComponent<TreatSpeechMgr>();
            speech.mahoo = scene.Obj("Mahoo", active: false);
            speech.speechbubble = scene.Obj("Bubble", active: false);
            speech.Text1 = scene.Obj("Text1", active: false);
            speech.Text2 = scene.Obj("Text2");
        });

        Assert.True(h.Shown("Mahoo") && h.Shown("Bubble") && h.Shown("Text1") && !h.Shown("Text2"));
        // The samples fall at 29.5, 30.5 and 50.5 seconds: just before the change, just after it,
        // and late enough to show that the line does not switch back.
        h.Seconds(29.5f);
        Assert.True(h.Shown("Text1") && !h.Shown("Text2"));
        h.Seconds(1f);
        Assert.True(!h.Shown("Text1") && h.Shown("Text2"));
        h.Seconds(20f);
        Assert.True(!h.Shown("Text1") && h.Shown("Text2"));
    }
}
