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
        h.Runtime.Time.TimeScale = 0f;

        h.Load("Treat");
        Assert.Equal(1, h.Runtime.Prefs.GetInt(PrefKeys.Coins));
        Assert.True(h.Shown("/Unicorn") && !h.Shown("/Firebird") && !h.Shown("/Dragon") && !h.Shown("/Canvas/PurchaseError"));
        var animator = h.Object("/Unicorn").GetComponent<Animator>()!;
        h.Until("the unicorn eats", () => animator.CurrentStateName == "eat", 60 * 10);
        h.Until("the unicorn dances", () => animator.CurrentStateName == "dance", 60 * 10);
        h.Until("the unicorn walks off", () => animator.CurrentStateName == "walkoff", 60 * 20);
        Assert.True(h.Object("/Unicorn").Transform.Position.X > 17f);
        h.Until("the speaker's second line", () => h.Shown("/Canvas/Bubble/Text2"), 60 * 20);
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
        h.Until("a rest", () => animator.CurrentStateName != "dance", 60 * 6);
        h.Until("the next dance", () => animator.CurrentStateName == "dance", 60 * 4);
    }
}
