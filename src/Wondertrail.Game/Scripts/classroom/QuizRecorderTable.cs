namespace Wondertrail.Game.Scripts.Classroom;

/// <summary>One recorded question of a quiz recorder: the names of its question label and its two captions.</summary>
/// <param name="Label">The field holding the question's text object.</param>
/// <param name="Right">The field holding the right-answer button's caption.</param>
/// <param name="Wrong">The field holding the wrong-answer button's caption.</param>
/// <param name="TracesCreate">False for the few questions whose right answer writes no ": Create Dictionary" line.</param>
public sealed record RecorderQuestion(string Label, string Right, string Wrong, bool TracesCreate = true);

/// <summary>What sets one quiz recorder apart from the others.</summary>
/// <param name="Lab">The subject tag written into every document.</param>
/// <param name="LogTag">The tag that starts its trace lines.</param>
/// <param name="Questions">Its questions, in order.</param>
public sealed record RecorderRow(string Lab, string LogTag, IReadOnlyList<RecorderQuestion> Questions)
{
    /// <summary>False for the recorder whose documents carry no student id.</summary>
    public bool WritesStudentId { get; init; } = true;

    /// <summary>True for the recorder whose first question's actions carry no number although it has two.</summary>
    public bool FirstActionsUnnumbered { get; init; }

    /// <summary>The name of question <paramref name="k"/>'s right (or wrong) action.</summary>
    public string ActionName(int k, bool correct) =>
        (correct ? "actionCorrect" : "actionIncorrect") + (Questions.Count == 1 || (k == 1 && FirstActionsUnnumbered) ? string.Empty : k.ToString(System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>The name of the field holding question <paramref name="k"/>'s wrong answer.</summary>
    public string HeldName(int k) => Questions.Count == 1 ? "incorrectResponse" : "incorrectResponse" + k.ToString(System.Globalization.CultureInfo.InvariantCulture);
}

/// <summary>The quiz recorders of the game's lessons: subject tag, log tag and the fields of each question.</summary>
public static class QuizRecorderTable
{
    /// <summary>Every recorder by class name.</summary>
    public static IReadOnlyDictionary<string, RecorderRow> Rows { get; } = new Dictionary<string, RecorderRow>(StringComparer.Ordinal)
    {
        ["CloudAstroPhysics1"] = Row("astro", "Astro1", Q("Text8", "a", "b"), Q("Text18", "a1", "a2")),
        ["CloudAstroPhysics5"] = Row("astro", "Astro5", Q("Text4", "a2", "a1")),
        ["CloudGeoPhysics1"] = Row("geophysics", "Geo1", Q("Text9", "a1", "a2"), Q("Text10", "a3", "a4"), Q("Text15", "a5", "a6")),
        ["CloudGeoPhysics2"] = Row("geophysics", "Geo2", Q("Text7", "a2", "a1"), Q("Text8", "a4", "a3")),
        ["CloudMagnetic1"] = Row("magnetic", "Magnetic1", Q("Text7", "a1", "a2")),
        ["CloudMagnetic2"] = Row("magnetic", "Magnetic2", Q("Text2", "a1", "a2")),
        ["CloudMagnetic3"] = Row("magnetic", "Magnetic3", Q("Text4", "a1", "a2")),
        ["CloudNuclearPhysics1"] = Row("nuclearphysics", "NuclearPhysics1", Q("Text6", "a2", "a1"), Q("Text8", "a4", "a3")),
        ["CloudNuclearPhysics2"] = Row("nuclearphysics", "NuclearPhysics2", Q("Text2", "a2", "a1"), Q("Text6", "a4", "a3")),
        ["CloudOptics1"] = Row("optics", "Optics1", Q("Text7", "a2", "a1")),
        ["CloudOptics3"] = Row("optics", "Optics3", Q("Text4", "a2", "a1")),
        ["CloudOptics5"] = Row("optics", "Optics5", Q("Text4", "a2", "a1")),
        ["CloudP2"] = Row("poppy", "Poppy2", Q("Text1", "p6", "p5")),
        ["CloudPlasma1"] = Row("plasma", "Plasma1", Q("Text7", "a2", "a1"), Q("Text10", "a4", "a3")),
        ["CloudPlasma2"] = Row("plasma", "Plasma2", Q("Text5", "a2", "a1")),
        ["CloudSpectrum1"] = Row("spectrum", "Spectrum1", Q("Text3", "a2", "a1"), Q("Text7", "a4", "a3")),
        ["CloudSpectrum2"] = Row("spectrum", "Spectrum2", Q("Text4", "a2", "a1"), Q("Text9", "a4", "a3")),
        ["CloudTraits1"] = Row("traits", "Traits1", Q("Text7", "a1", "a2"), Q("Text12", "a3", "a4")) with { FirstActionsUnnumbered = true },
        ["StoreAstroPhysics3"] = Row("astro", "Astro3", Q("Text5", "a2", "a1")),
        ["StoreAstroPhysics4"] = Row("astro", "Astro4", Q("Text4", "a2", "a1")),
        ["StoreBee1"] = Row("bee", "Bee1", Q("Text6", "b1", "b2")),
        ["StoreBee2"] = Row("bee", "Bee2", Q("Text5", "b4", "b3"), Q("Text6", "b6", "b5")),
        ["StoreBioPhysics1"] = Row("biophysics", "Bio1", Q("Text7", "a1", "a2")),
        ["StoreBioPhysics2"] = Row("biophysics", "Bio2", Q("Text2", "a2", "a1"), Q("Text7", "a4", "a3")),
        ["StoreElectric1"] = Row("electric", "Electric1", Q("Text8", "a2", "a1")),
        ["StoreElectric2"] = Row("electric", "Electric2", Q("Text3", "a2", "a1", TracesCreate: false), Q("Text5", "a4", "a3")),
        ["StoreMgr"] = Row("poppy", "Poppy1", Q("Text4", "p2", "p1"), Q("Text7", "p4", "p3")),
        ["StoreOptics4"] = Row("optics", "Optics4", Q("Text4", "a2", "a1")),
        ["StoreP3"] = Row("poppy", "Poppy3", Q("Text3", "p8", "p7")),
        ["StorePetFly1"] = Row("petfly", "PetFly1", Q("Text7", "a2", "a1"), Q("Text11", "a4", "a3")),
        ["StorePetFly2"] = Row("petfly", "PetFly2", Q("Text2", "a2", "a1"), Q("Text6", "a4", "a3")),
        ["StoreS1"] = Row("salmon", "Salmon1", Q("Text9", "s2", "s1"), Q("Text10", "s4", "s3")),
        ["StoreS2"] = Row("salmon", "Salmon2", Q("Text7", "s6", "s5"), Q("Text8", "s8", "s7")),
        ["StoreSound1"] = Row("sound", "Sound1", Q("Text7", "s2", "s1"), Q("Text8", "s4", "s3")),
        ["StoreSound2"] = Row("sound", "Sound2", Q("Text5", "s6", "s5"), Q("Text7", "s8", "s7", TracesCreate: false)) with { WritesStudentId = false },
        ["StoreThermoD1"] = Row("thermod", "ThermoD1", Q("Text6", "a2", "a1", TracesCreate: false), Q("Text9", "a4", "a3")),
        ["StoreThermoD2"] = Row("thermod", "ThermoD2", Q("Text2", "a2", "a1", TracesCreate: false), Q("Text4", "a4", "a3")),
        ["StoreTraits2"] = Row("traits", "Traits2", Q("Text2", "a2", "a1"), Q("Text6", "a4", "a3")),
    };

    private static RecorderRow Row(string lab, string logTag, params RecorderQuestion[] questions) => new(lab, logTag, questions);

    private static RecorderQuestion Q(string label, string right, string wrong, bool TracesCreate = true) => new(label, right, wrong, TracesCreate);
}
