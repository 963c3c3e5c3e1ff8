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
public class LabManager : Behaviour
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

    /// <summary>The price of a science lab or a pet.</summary>
    public const int LabPrice = 175;

    /// <summary>The price of the astrophysics and geometric optics labs.</summary>
    public const int BigLabPrice = 200;

    /// <summary>The price of a face or dance scene.</summary>
    public const int ScenePrice = 75;

    /// <summary>The log line of a place that opened.</summary>
    public const string LabOk = "lab_ok";

    public void ElectricLab() => Lab("Scientist", "Electric", LabPrice, "StaticElectricity");

    public void MagneticLab() => Lab("Scientist", "Magnetic", LabPrice, "Magnetic");

    public void BiophysicsLab() => Lab("Explorer", "Biophysics", LabPrice, "Biophysics");

    public void GeophysicsLab() => Lab("Explorer", "Geophysics", LabPrice, "EstuaryTutorial");

    public void NuclearphysicsLab() => Lab("Explorer", "Nuclearphysics", LabPrice, "NuclearPhysics");

    public void SoundLab() => Lab("Explorer", "Sound", LabPrice, "Sound");

    public void BeeLab() => Lab("Explorer", "Bee", LabPrice, "Bee");

    public void SalmonLab() => Lab("Explorer", "Salmon", LabPrice, "Salmon1");

    public void PoppyLab() => Lab("Explorer", "Poppy", LabPrice, "Poppy");

    /// <summary>The traits lab, which is played with the unicorn.</summary>
    public void TraitsLab() => Lab("Tamer", "Traits", LabPrice, "Traits", selectedPet: "Unicorn");

    /// <summary>A pet's flight lab; the pet becomes the chosen pet, also when it was bought before.</summary>
    public void PetLab(string petName) => Lab("Tamer", petName, LabPrice, "Flight", selectedPet: petName);

    public void ThermoLab() => Lab("Tamer", "Thermo", LabPrice, "ThermoD");

    public void AstroPhysicsLab() => Lab("Tamer", "Astro", BigLabPrice, "AstroPhysics");

    public void PlasmaPhysicsLab() => Lab("Tamer", "Plasma", LabPrice, "PlasmaPhysics");

    public void OpticsPhysicalLab() => Lab("Tamer", "Spectrum", LabPrice, "OpticsPhysical");

    public void OpticsGeometricLab() => Lab("Tamer", "Optics", BigLabPrice, "OpticsGeometric");

    public void UniFace() => Place("Tamer", "UniFace", ScenePrice, "UniFace2");

    public void BirdFace() => Place("Tamer", "BirdFace", ScenePrice, "FirebirdFace");

    public void DragonFace() => Place("Tamer", "DragonFace", ScenePrice, "DragonFace");

    public void DragonDance() => Place("Tamer", "DragonDance", ScenePrice, "DancingDragon");

    public void BirdDance() => Place("Tamer", "BirdDance", ScenePrice, "DancingFirebird");

    public void UniDance() => Place("Tamer", "UniDance", ScenePrice, "DancingUni");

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

    private void Lab(string category, string item, int price, string scene, string? selectedPet = null) =>
        Open(category, item, price, scene, selectedPet, freezes: true);

    private void Place(string category, string item, int price, string scene) =>
        Open(category, item, price, scene, selectedPet: null, freezes: false);

    private void Open(string category, string item, int price, string scene, string? selectedPet, bool freezes)
    {
        updateSBgui();
        if (GemSpend.BuyOnce(this, purchaseTracker!, category, item, price, ref credit, Credits, outagems, freezes) == SpendResult.Short)
        {
            return;
        }

        if (selectedPet is not null)
        {
            Runtime.Prefs.SetString(PrefKeys.SelectedPet, selectedPet);
        }

        Runtime.LoadScene(scene);
        outagems.SetActive(false);
        if (freezes)
        {
            Runtime.Time.TimeScale = 0f;
        }

        Runtime.Log.Info(LabOk);
    }
}
