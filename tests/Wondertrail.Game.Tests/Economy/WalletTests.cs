/*
 * Checks the scripts that show or change the gem and unicoin balances. The balances live in
 * preferences, and the tests write them directly or through a script, then compare the stored
 * number with the text on screen. The counter and icon pick up an outside change after one frame.
 */
using Wondertrail.Game.Scripts.Economy;
using Wondertrail.Game.Scripts.State;
using Wondertrail.Platform.UI;

namespace Wondertrail.Game.Tests.Economy;

public class WalletTests
{
    [Fact]
    public void BankScript_PaysIn_FromTheCurrentBalance()
    {
        using var h = MenuFixture.Start(
            s => s.Obj("Bank").AddComponent<BankScript>().Credits = s.AddText("Credits"),
            seed: (runtime, _, _) => runtime.Prefs.SetInt(PrefKeys.Credits, 9000));
        var bank = h.Script<BankScript>();
        Assert.Equal("Gems: 9000", bank.Credits.Value);

        bank.IncreaseCredit(150);
        Assert.Equal("Gems: 9150", bank.Credits.Value);
        Assert.Equal(9150, h.Runtime.Prefs.GetInt(PrefKeys.Credits));

        // another script spends; the next payment starts from the stored balance
        h.Runtime.Prefs.SetInt(PrefKeys.Credits, 100);
        h.Frames(1);
        bank.IncreaseCredit(1);
        Assert.Equal(101, h.Runtime.Prefs.GetInt(PrefKeys.Credits));
    }

    /// <summary>
    /// The icon depends on the balance being other than zero, not on its being positive: -2 shows
    /// it just as 3 does.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(3, true)]
    [InlineData(-2, true)]
    public void UnicoinCounterAndIcon_FollowTheWallet(int coins, bool iconShown)
    {
        using var h = MenuFixture.Start(s =>
        {
            s.Obj("Counter").AddComponent<UnicoinBank>().Unicoins = s.AddText("Unicoins");
            s.Obj("IconManager").AddComponent<UnicoinImageManager>().UnicornCoin = s.Obj("Icon");
        });

        // Written after the scripts have started, so the counter and icon must notice the change
        // on a later frame.
        h.Runtime.Prefs.SetInt(PrefKeys.Coins, coins);
        h.Frames(1);

        Assert.Equal($"Unicoins: {coins}", h.Object("Unicoins").GetComponent<Text>()!.Value);
        Assert.Equal(iconShown, h.Shown("Icon"));
    }

    [Fact]
    public void DevelopmentButtons_SetTheWalletsDirectly()
    {
        using var h = MenuFixture.Start(
            s =>
            {
                s.Obj("Up").AddComponent<IncreaseCredit>().Credits = s.AddText("Credits");
                s.Obj("Coins").AddComponent<IncreaseUnicoinEditorScript>();
            },
            seed: (runtime, _, _) =>
            {
                runtime.Prefs.SetInt(PrefKeys.Credits, 4321);
                runtime.Prefs.SetInt(PrefKeys.Coins, 4);
            });
        // The text doesn't reflect the stored 4321 at the start.
        Assert.Equal("Gems: 0", h.Object("Credits").GetComponent<Text>()!.Value);

        // The argument isn't added to the balance, which would give 4326: the result is 1000.
        h.Script<IncreaseCredit>().UpCredit(5);
        Assert.Equal(1000, h.Runtime.Prefs.GetInt(PrefKeys.Credits));
        Assert.Equal("Gems: 1000", h.Object("Credits").GetComponent<Text>()!.Value);

        var coins = h.Script<IncreaseUnicoinEditorScript>();
        // The coin button does build on the stored balance, 4 to 5, before the reset sets it to 0.
        coins.increaseUniCoin();
        Assert.Equal(5, h.Runtime.Prefs.GetInt(PrefKeys.Coins));
        coins.resetUniCoins();
        Assert.Equal(0, h.Runtime.Prefs.GetInt(PrefKeys.Coins));
    }
}
