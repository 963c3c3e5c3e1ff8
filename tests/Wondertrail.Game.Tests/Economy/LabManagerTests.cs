/*
 * Presses the lab menu's buttons by calling LabManager's methods and checks the wallet, the unlock
 * record, the panels, the time scale and the scene asked for. Menu builds a small scene with a
 * LabManager wired to stand-alone objects and a given number of gems, and Press calls the
 * operation by name. The two theories share the table Rows, once with just enough gems and once
 * with one too few. The remaining tests cover a pet name that does not exist and a wallet that
 * changes while the menu is open.
 */
using System.Reflection;
using Wondertrail.Game.Scripts.Economy;
using Wondertrail.Game.Scripts.State;
using Wondertrail.Platform.UI;
using Wondertrail.Testing;

namespace Wondertrail.Game.Tests.Economy;

/// <summary>
/// A row added to Rows is run by both theories, so its price must be exact: one gem too high leaves
/// change in the first, one too low opens the place in the second.
/// </summary>
public class LabManagerTests
{
    // operation, its button argument, unlock category and item, price, pet stored, scene, whether time freezes
    public static TheoryData<string, string?, string, string, int, string?, string, bool> Rows => new()
    {
        { "ElectricLab", null, "Scientist", "Electric", 175, null, "StaticElectricity", true },
        { "MagneticLab", null, "Scientist", "Magnetic", 175, null, "Magnetic", true },
        { "BiophysicsLab", null, "Explorer", "Biophysics", 175, null, "Biophysics", true },
        { "GeophysicsLab", null, "Explorer", "Geophysics", 175, null, "EstuaryTutorial", true },
        { "NuclearphysicsLab", null, "Explorer", "Nuclearphysics", 175, null, "NuclearPhysics", true },
        { "SoundLab", null, "Explorer", "Sound", 175, null, "Sound", true },
        { "BeeLab", null, "Explorer", "Bee", 175, null, "Bee", true },
        { "SalmonLab", null, "Explorer", "Salmon", 175, null, "Salmon1", true },
        { "PoppyLab", null, "Explorer", "Poppy", 175, null, "Poppy", true },
        { "TraitsLab", null, "Tamer", "Traits", 175, "Unicorn", "Traits", true },
        { "PetLab", "Unicorn", "Tamer", "Unicorn", 175, "Unicorn", "Flight", true },
        { "PetLab", "Firebird", "Tamer", "Firebird", 175, "Firebird", "Flight", true },
        { "PetLab", "Dragon", "Tamer", "Dragon", 175, "Dragon", "Flight", true },
        { "ThermoLab", null, "Tamer", "Thermo", 175, null, "ThermoD", true },
        { "AstroPhysicsLab", null, "Tamer", "Astro", 200, null, "AstroPhysics", true },
        { "PlasmaPhysicsLab", null, "Tamer", "Plasma", 175, null, "PlasmaPhysics", true },
        { "OpticsPhysicalLab", null, "Tamer", "Spectrum", 175, null, "OpticsPhysical", true },
        { "OpticsGeometricLab", null, "Tamer", "Optics", 200, null, "OpticsGeometric", true },
        { "UniFace", null, "Tamer", "UniFace", 75, null, "UniFace2", false },
        { "BirdFace", null, "Tamer", "BirdFace", 75, null, "FirebirdFace", false },
        { "DragonFace", null, "Tamer", "DragonFace", 75, null, "DragonFace", false },
        { "DragonDance", null, "Tamer", "DragonDance", 75, null, "DancingDragon", false },
        { "BirdDance", null, "Tamer", "BirdDance", 75, null, "DancingFirebird", false },
        { "UniDance", null, "Tamer", "UniDance", 75, null, "DancingUni", false },
        // a place bound by its button's name, as a newly added place is
        { "OpenPlace", "SoundLab", "Explorer", "Sound", 175, null, "Sound", true },
        { "OpenPlace", "DragonFace", "Tamer", "DragonFace", 75, null, "DragonFace", false },
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void LabButton_ChargesOnce_AtItsPrice_AndOpensItsScene(string operation, string? arg, string category, string item, int price, string? pet, string scene, bool freezes)
    {
        // The wallet holds exactly the price, so a balance of 0 shows that the full price was
        // taken.
        using var h = Menu(price, scene);
        var lab = h.Script<LabManager>();
        // Made visible beforehand, so that finding it hidden afterwards is the work of the press.
        h.Object("Explanation").SetActive(true);

        Press(lab, operation, arg);

        Assert.Equal(scene, h.Runtime.PendingScene);
        Assert.Equal(0, h.Runtime.Prefs.GetInt(PrefKeys.Credits));
        Assert.Equal("Gems: 0", h.Object("Credits").GetComponent<Text>()!.Value);
        Assert.True(h.Purchases().CheckPurchase(category, item));
        Assert.False(h.Shown("OutOfGems"));
        Assert.False(h.Shown("Explanation"));
        Assert.True(h.Shown("Bubble"));
        Assert.Equal(freezes ? 0f : 1f, h.Runtime.Time.TimeScale);
        Assert.True(h.Logged("lab_ok"));
        if (pet is not null)
        {
            Assert.Equal(pet, h.Runtime.Prefs.GetString(PrefKeys.SelectedPet));
        }

        // the purchase is in the unlock file: the next visit opens the place with an empty wallet
        h.Frames(1);
        // PendingScene only names the scene asked for; the frame just run has made it the active
        // one.
        Assert.Equal(scene, h.Runtime.ActiveSceneName);
        // The pet is wiped so that the last assertion shows the second visit storing it again, not
        // a value left from the first.
        h.Runtime.Prefs.SetString(PrefKeys.SelectedPet, "");
        h.Load(MenuFixture.TestScene);
        Press(h.Script<LabManager>(), operation, arg);

        // With 0 gems left, the scene can open only because the purchase was recorded.
        Assert.Equal(scene, h.Runtime.PendingScene);
        Assert.Equal(0, h.Runtime.Prefs.GetInt(PrefKeys.Credits));
        Assert.False(h.Shown("OutOfGems"));
        if (pet is not null)
        {
            Assert.Equal(pet, h.Runtime.Prefs.GetString(PrefKeys.SelectedPet));
        }
    }

    [Theory]
    [MemberData(nameof(Rows))]
    public void LabButton_OneGemShort_ShowsTheOutOfGemsPanel_AndChargesNothing(string operation, string? arg, string category, string item, int price, string? pet, string scene, bool freezes)
    {
        // One gem below the price is the nearest refusal: for a price of 175 the wallet holds 174,
        // and both the stored credits and the label must still say 174.
        using var h = Menu(price - 1, scene);

        Press(h.Script<LabManager>(), operation, arg);

        Assert.True(h.Shown("OutOfGems"));
        Assert.True(h.Logged("outagems"));
        Assert.False(h.Logged("lab_ok"));
        Assert.Null(h.Runtime.PendingScene);
        Assert.Equal(price - 1, h.Runtime.Prefs.GetInt(PrefKeys.Credits));
        Assert.Equal($"Gems: {price - 1}", h.Object("Credits").GetComponent<Text>()!.Value);
        Assert.False(h.Purchases().CheckPurchase(category, item));
        // The same expectation as for a successful press: an operation that freezes time does so
        // even when it refuses.
        Assert.Equal(freezes ? 0f : 1f, h.Runtime.Time.TimeScale);
        if (pet is not null)
        {
            Assert.Equal("", h.Runtime.Prefs.GetString(PrefKeys.SelectedPet));
        }
    }

    [Fact]
    public void PetLab_WithANameThatIsNoPet_StopsBeforeCharging()
    {
        // Far more than the dearest row, which costs 200, so the stop cannot come from a lack of
        // gems.
        using var h = Menu(9000, "Flight");

        Press(h.Script<LabManager>(), "PetLab", "Griffin");

        Assert.Equal(9000, h.Runtime.Prefs.GetInt(PrefKeys.Credits));
        Assert.Null(h.Runtime.PendingScene);
        Assert.False(h.Logged("lab_ok"));
        Assert.Contains(h.Log.Entries, e => e.Message.Contains("Griffin", StringComparison.Ordinal));
    }

    [Fact]
    public void LabMenu_FollowsTheWalletEachFrame_AndStartsWithTimeRunning()
    {
        using var h = Menu(500, "Bee");
        Assert.Equal(1f, h.Runtime.Time.TimeScale);
        Assert.Equal("Gems: 500", h.Object("Credits").GetComponent<Text>()!.Value);

        // The wallet changes behind the menu's back, from 500 to 175, and a frame lets the menu
        // notice. BeeLab costs 175, so 0 must remain; a charge against the 500 seen at the start
        // would leave 325.
        h.Runtime.Prefs.SetInt(PrefKeys.Credits, 175);
        h.Frames(1);
        h.Script<LabManager>().BeeLab();

        Assert.Equal(0, h.Runtime.Prefs.GetInt(PrefKeys.Credits));
    }

    /// <summary>
    /// Builds the menu scene for one test. The target scene is passed along so that the harness can
    /// load it once a button asks for it.
    /// </summary>
    internal static Harness Menu(int credits, string scene) => MenuFixture.Start(
        s =>
        {
            var menu = s.Obj("LabMenu").AddComponent<LabManager>();
            menu.Credits = s.AddText("Credits");
            menu.outagems = s.Obj("OutOfGems");
            // Starts hidden, so that seeing it later shows that the press brought it up.
            menu.speechbuble = s.Obj("Bubble", active: false);
            menu.speechbubleHintExplanation = s.Obj("Explanation");
        },
        seed: (runtime, _, _) =>
        {
            runtime.Prefs.SetInt(PrefKeys.Credits, credits);
            // Neither running nor frozen, so a scale of 1 in a test must have been set by the menu
            // itself.
            runtime.Time.TimeScale = 0.5f;
        },
        scenes: [scene]);

    /// <summary>
    /// Calls the operation as its button would. A null argument means the method takes none;
    /// otherwise the text is its only parameter.
    /// </summary>
    private static void Press(LabManager lab, string operation, string? arg)
    {
        // The name must be that of a public instance method; a misspelt one gives null here and
        // fails at the call.
        var method = typeof(LabManager).GetMethod(operation, BindingFlags.Public | BindingFlags.Instance)!;
        try
        {
            // Invoke wraps what the method throws in a TargetInvocationException, so the filter
            // looks at the inner one. Only a LedgerKeyException is turned into a log entry; any
            // other exception goes on and fails the test.
            method.Invoke(lab, arg is null ? null : [arg]);
        }
        catch (TargetInvocationException ex) when (ex.InnerException is LedgerKeyException)
        {
            // a button press the engine contains: the handler stops and the error is logged
            lab.Runtime.ReportException(ex, operation);
        }
    }
}
