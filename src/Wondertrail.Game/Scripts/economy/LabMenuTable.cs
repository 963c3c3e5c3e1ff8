namespace Wondertrail.Game.Scripts.Economy;

/// <summary>One button of the lab menu: what it unlocks, what it costs and the scene it opens.</summary>
/// <param name="Button">The button's object under "/Canvas/Places" and the lab menu's method it calls.</param>
/// <param name="Category">The unlock ledger's category.</param>
/// <param name="Item">The unlock ledger's item.</param>
/// <param name="Price">Gems taken on the first press.</param>
/// <param name="Scene">The scene the button opens.</param>
public sealed record LabMenuRow(string Button, string Category, string Item, int Price, string Scene)
{
    /// <summary>False for the face and dance scenes, which leave game time running.</summary>
    public bool Freezes { get; init; } = true;

    /// <summary>The pet a press makes the chosen pet, or null.</summary>
    public string? Pet { get; init; }

    /// <summary>The button's label: its name as the scene writes it, then the price.</summary>
    public string Label(string name) => $"{name} - {Price} gems";
}

/// <summary>
/// Everything the lab menu sells, one row per button: the lab menu's methods charge and open from it, its buttons
/// show the prices it holds and its owned marks read the unlock items from it.
/// </summary>
public static class LabMenuTable
{
    /// <summary>The price of a science lab or a pet.</summary>
    public const int LabPrice = 175;

    /// <summary>The price of the astrophysics and geometric optics labs.</summary>
    public const int BigLabPrice = 200;

    /// <summary>The price of a face or dance scene.</summary>
    public const int ScenePrice = 75;

    /// <summary>The buttons, in the order the menu shows them.</summary>
    public static readonly IReadOnlyList<LabMenuRow> Rows =
    [
        new(nameof(LabManager.ElectricLab), "Scientist", "Electric", LabPrice, LabTable.Static.FirstScene),
        new(nameof(LabManager.MagneticLab), "Scientist", "Magnetic", LabPrice, LabTable.Magnetism.FirstScene),
        new(nameof(LabManager.BiophysicsLab), "Explorer", "Biophysics", LabPrice, LabTable.Biophysics.FirstScene),
        new(nameof(LabManager.GeophysicsLab), "Explorer", "Geophysics", LabPrice, LabTable.Estuary.FirstScene),
        new(nameof(LabManager.NuclearphysicsLab), "Explorer", "Nuclearphysics", LabPrice, LabTable.Nuclear.FirstScene),
        new(nameof(LabManager.SoundLab), "Explorer", "Sound", LabPrice, LabTable.Sound.FirstScene),
        new(nameof(LabManager.BeeLab), "Explorer", "Bee", LabPrice, LabTable.Bee.FirstScene),
        new(nameof(LabManager.SalmonLab), "Explorer", "Salmon", LabPrice, LabTable.Salmon.FirstScene),
        new(nameof(LabManager.PoppyLab), "Explorer", "Poppy", LabPrice, LabTable.Poppy.FirstScene),
        new(nameof(LabManager.TraitsLab), "Tamer", "Traits", LabPrice, LabTable.Traits.FirstScene) { Pet = "Unicorn" },
        PetRow("Unicorn"),
        PetRow("Firebird"),
        PetRow("Dragon"),
        new(nameof(LabManager.ThermoLab), "Tamer", "Thermo", LabPrice, LabTable.Heat.FirstScene),
        new(nameof(LabManager.AstroPhysicsLab), "Tamer", "Astro", BigLabPrice, LabTable.Astro.FirstScene),
        new(nameof(LabManager.PlasmaPhysicsLab), "Tamer", "Plasma", LabPrice, LabTable.Plasma.FirstScene),
        new(nameof(LabManager.OpticsPhysicalLab), "Tamer", "Spectrum", LabPrice, LabTable.Light.FirstScene),
        new(nameof(LabManager.OpticsGeometricLab), "Tamer", "Optics", BigLabPrice, LabTable.Optics.FirstScene),
        new(nameof(LabManager.UniFace), "Tamer", "UniFace", ScenePrice, "UniFace2") { Freezes = false },
        new(nameof(LabManager.BirdFace), "Tamer", "BirdFace", ScenePrice, "FirebirdFace") { Freezes = false },
        new(nameof(LabManager.DragonFace), "Tamer", "DragonFace", ScenePrice, "DragonFace") { Freezes = false },
        new(nameof(LabManager.DragonDance), "Tamer", "DragonDance", ScenePrice, "DancingDragon") { Freezes = false },
        new(nameof(LabManager.BirdDance), "Tamer", "BirdDance", ScenePrice, "DancingFirebird") { Freezes = false },
        new(nameof(LabManager.UniDance), "Tamer", "UniDance", ScenePrice, "DancingUni") { Freezes = false },
    ];

    /// <summary>The row of a button.</summary>
    public static LabMenuRow Of(string button) => Rows.FirstOrDefault(r => r.Button == button) ?? throw new KeyNotFoundException($"the lab menu has no button {button}");

    /// <summary>
    /// A pet's flight lab: the pet is the unlock item and becomes the chosen pet. A name that is no pet gets a row
    /// too, so the unlock ledger refuses it before anything is charged.
    /// </summary>
    public static LabMenuRow PetLab(string pet) => Rows.FirstOrDefault(r => r.Button == nameof(LabManager.PetLab) + pet) ?? PetRow(pet);

    private static LabMenuRow PetRow(string pet) => new(nameof(LabManager.PetLab) + pet, "Tamer", pet, LabPrice, LabTable.Flight.FirstScene) { Pet = pet };
}
