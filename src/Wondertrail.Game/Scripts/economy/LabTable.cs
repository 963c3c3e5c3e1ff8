namespace Wondertrail.Game.Scripts.Economy;

/// <summary>One lab of the lab menu, as every part of the game that knows labs reads it.</summary>
/// <param name="Name">The lab's short name for reviewers ("magnetism"), as <c>content labs</c> lists it.</param>
/// <param name="Tag">The subject tag its quiz recorders write into every answer document ("magnetic").</param>
/// <param name="Scenes">Its scenes in the order a child plays them; the first is the one its lab-menu button opens. A hub scene the child comes back to is listed once, at its first visit.</param>
/// <param name="RewardCategory">The achievement ledger's category of the lab's reward.</param>
/// <param name="RewardItem">The achievement ledger's item of the lab's reward, or null when it is the pet the child flew.</param>
public sealed record LabRow(string Name, string Tag, string[] Scenes, string RewardCategory, string? RewardItem)
{
    /// <summary>The scene the lab's button opens.</summary>
    public string FirstScene => Scenes[0];

    /// <summary>
    /// True for a lab played in stages: each stage multiplies the reward item's value by its own factor and the
    /// lab's hub scene pays the reward once every stage has run.
    /// </summary>
    public bool Staged { get; init; }
}

/// <summary>
/// The game's labs, one row each: the lab menu's buttons open their first scenes, the quiz recorders write their
/// tags, the reward stage completes their reward items and the content transcript walks their scenes.
/// </summary>
public static class LabTable
{
    /// <summary>Static electricity.</summary>
    public static readonly LabRow Static = new("static", "electric", ["StaticElectricity", "Static2"], "Scientist", "Electric");

    /// <summary>Magnetism.</summary>
    public static readonly LabRow Magnetism = new("magnetism", "magnetic", ["Magnetic", "Compass", "Compass2"], "Scientist", "Magnetic");

    /// <summary>Biophysics.</summary>
    public static readonly LabRow Biophysics = new("biophysics", "biophysics", ["Biophysics", "Biophysics2"], "Explorer", "BioPhysics");

    /// <summary>The estuary (geophysics).</summary>
    public static readonly LabRow Estuary = new("estuary", "geophysics", ["EstuaryTutorial", "Estuary"], "Explorer", "GeoPhysics");

    /// <summary>Nuclear physics.</summary>
    public static readonly LabRow Nuclear = new("nuclear", "nuclearphysics", ["NuclearPhysics", "NuclearPhysics2"], "Explorer", "NuclearPhysics");

    /// <summary>Sound.</summary>
    public static readonly LabRow Sound = new("sound", "sound", ["Sound", "Sound2"], "Explorer", "Sound");

    /// <summary>Bees.</summary>
    public static readonly LabRow Bee = new("bee", "bee", ["Bee", "Bee2"], "Explorer", "EcoSystem");

    /// <summary>The salmon's life.</summary>
    public static readonly LabRow Salmon = new("salmon", "salmon", ["Salmon1", "Salmon2"], "Explorer", "SalmonCycle");

    /// <summary>The poppy's life.</summary>
    public static readonly LabRow Poppy = new("poppy", "poppy", ["Poppy", "Poppy2", "Poppy3"], "Explorer", "PoppyCycle");

    /// <summary>Inherited traits.</summary>
    public static readonly LabRow Traits = new("traits", "traits", ["Traits", "Traits2"], "Tamer", "Traits");

    /// <summary>Flying with a pet; the reward is the pet flown.</summary>
    public static readonly LabRow Flight = new("flight", "petfly", ["Flight", "FlightTraining"], "Tamer", null);

    /// <summary>Heat.</summary>
    public static readonly LabRow Heat = new("heat", "thermod", ["ThermoD", "ThermoD2"], "Tamer", "Thermo");

    /// <summary>Astrophysics, played in stages.</summary>
    public static readonly LabRow Astro = new("astro", "astro", ["AstroPhysics", "AstroPhysics2", "AstroPhysics3", "AstroPhysics4", "AstroPhysics5"], "Tamer", "Astro") { Staged = true };

    /// <summary>Plasma.</summary>
    public static readonly LabRow Plasma = new("plasma", "plasma", ["PlasmaPhysics", "PlasmaPhysics2"], "Tamer", "Plasma");

    /// <summary>Light and colour (physical optics).</summary>
    public static readonly LabRow Light = new("light", "spectrum", ["OpticsPhysical", "OpticsPhysical2"], "Tamer", "Spectrum");

    /// <summary>Lenses and telescopes (geometric optics), played in stages.</summary>
    public static readonly LabRow Optics = new("optics", "optics", ["OpticsGeometric", "OpticsGeometric2", "GalileoScope", "KeplerSpace", "HilltopScope"], "Tamer", "Optics") { Staged = true };

    /// <summary>Every lab, in the order the lab menu shows them.</summary>
    public static readonly IReadOnlyList<LabRow> Rows = [Static, Magnetism, Biophysics, Estuary, Nuclear, Sound, Bee, Salmon, Poppy, Traits, Flight, Heat, Astro, Plasma, Light, Optics];
}
