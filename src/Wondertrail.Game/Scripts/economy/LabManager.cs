using Wondertrail.Game.Scripts.State;
using Wondertrail.Platform.Scenes;
using Wondertrail.Platform.UI;

namespace Wondertrail.Game.Scripts.Economy;

/// <summary>
/// The lab menu: one button per science lab, pet, face scene and dance scene. The first press of a button pays
/// for the place and records it in the unlock ledger; later presses open it for free. Labs and pets freeze game
/// time when they leave (the arriving scene restarts it) and when the out-of-gems panel comes up; the face and
/// dance scenes leave game time alone.
/// </summary>
public class LabManager : Behaviour, Menus.ILoadsScenes
{
    /// <summary>The gem counter.</summary>
    public Text Credits = null!;

    /// <summary>The out-of-gems panel.</summary>
    public GameObject outagems = null!;

    /// <summary>The menu's speech bubble.</summary>
    public GameObject speechbuble = null!;

    /// <summary>The explanation bubble that any button press puts away.</summary>
    public GameObject speechbubleHintExplanation = null!;

    /// <summary>Working copy of the gem wallet.</summary>
    public int credit;

    /// <summary>The unlock ledger of the tracker object.</summary>
    public PurchaseTracker? purchaseTracker;

    /// <inheritdoc />
    public IEnumerable<string> ScenesLoaded => LabMenuTable.Rows.Select(r => r.Scene);

    /// <summary>Where the menu's buttons are.</summary>
    public const string Places = "/Canvas/Places/";

    /// <summary>The log line of a place that opened.</summary>
    public const string LabOk = "lab_ok";

    /// <summary>
    /// Opens the place of the table's button <paramref name="button"/>: a place added to the menu binds its button to
    /// this with its own name, so it needs its table row and its button only.
    /// </summary>
    public void OpenPlace(string button) => Open(LabMenuTable.Of(button));

    public void ElectricLab() => Open(LabMenuTable.Of(nameof(ElectricLab)));

    public void MagneticLab() => Open(LabMenuTable.Of(nameof(MagneticLab)));

    public void BiophysicsLab() => Open(LabMenuTable.Of(nameof(BiophysicsLab)));

    public void GeophysicsLab() => Open(LabMenuTable.Of(nameof(GeophysicsLab)));

    public void NuclearphysicsLab() => Open(LabMenuTable.Of(nameof(NuclearphysicsLab)));

    public void SoundLab() => Open(LabMenuTable.Of(nameof(SoundLab)));

    public void BeeLab() => Open(LabMenuTable.Of(nameof(BeeLab)));

    public void SalmonLab() => Open(LabMenuTable.Of(nameof(SalmonLab)));

    public void PoppyLab() => Open(LabMenuTable.Of(nameof(PoppyLab)));

    /// <summary>The traits lab, which is played with the unicorn.</summary>
    public void TraitsLab() => Open(LabMenuTable.Of(nameof(TraitsLab)));

    /// <summary>A pet's flight lab; the pet becomes the chosen pet, also when it was bought before.</summary>
    public void PetLab(string petName) => Open(LabMenuTable.PetLab(petName));

    public void ThermoLab() => Open(LabMenuTable.Of(nameof(ThermoLab)));

    public void AstroPhysicsLab() => Open(LabMenuTable.Of(nameof(AstroPhysicsLab)));

    public void PlasmaPhysicsLab() => Open(LabMenuTable.Of(nameof(PlasmaPhysicsLab)));

    public void OpticsPhysicalLab() => Open(LabMenuTable.Of(nameof(OpticsPhysicalLab)));

    public void OpticsGeometricLab() => Open(LabMenuTable.Of(nameof(OpticsGeometricLab)));

    public void UniFace() => Open(LabMenuTable.Of(nameof(UniFace)));

    public void BirdFace() => Open(LabMenuTable.Of(nameof(BirdFace)));

    public void DragonFace() => Open(LabMenuTable.Of(nameof(DragonFace)));

    public void DragonDance() => Open(LabMenuTable.Of(nameof(DragonDance)));

    public void BirdDance() => Open(LabMenuTable.Of(nameof(BirdDance)));

    public void UniDance() => Open(LabMenuTable.Of(nameof(UniDance)));

    /// <summary>Puts the explanation bubble away and shows the menu's speech bubble.</summary>
    public void updateSBgui() => GemSpend.PutExplanationAway(speechbubleHintExplanation, speechbuble);

    protected override void Start()
    {
        credit = Wallet.Gems(Runtime);
        purchaseTracker = TrackerLookup.Find<PurchaseTracker>(Runtime);
        Credits.Value = Wallet.GemsText(credit);
        outagems.SetActive(false);
        Runtime.Time.TimeScale = 1f;
    }

    protected override void Update() => credit = Wallet.Gems(Runtime);

    /// <summary>Writes each button's price after its name and gives the owned marks the buttons' unlock items.</summary>
    protected override void Awake()
    {
        var marks = GetComponent<Menus.OwnedMarks>();
        foreach (var row in LabMenuTable.Rows)
        {
            if (Runtime.Find(Places + row.Button) is not { } button)
            {
                continue;
            }

            if (button.Children.FirstOrDefault(c => c.Name == "Label")?.GetComponent<Text>() is { } label)
            {
                label.Value = row.Label(label.Value);
            }

            if (marks is not null)
            {
                marks.buttons.Add(button);
                marks.items.Add(row.Category + "/" + row.Item);
            }
        }
    }

    private void Open(LabMenuRow row)
    {
        updateSBgui();
        if (GemSpend.BuyOnce(this, purchaseTracker!, row.Category, row.Item, row.Price, ref credit, Credits, outagems, row.Freezes) == SpendResult.Short)
        {
            return;
        }

        if (row.Pet is not null)
        {
            Runtime.Prefs.SetString(PrefKeys.SelectedPet, row.Pet);
        }

        Runtime.LoadScene(row.Scene);
        outagems.SetActive(false);
        if (row.Freezes)
        {
            Runtime.Time.TimeScale = 0f;
        }

        Runtime.Log.Info(LabOk);
    }
}
