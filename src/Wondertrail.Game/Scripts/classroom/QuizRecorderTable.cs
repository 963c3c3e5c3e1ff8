using Wondertrail.Game.Scripts.Economy;

namespace Wondertrail.Game.Scripts.Classroom;

/// <summary>One recorded question of a quiz recorder: the names of its question label and its two captions.</summary>
/// <param name="Label">The field holding the question's text object.</param>
/// <param name="Right">The field holding the right-answer button's caption.</param>
/// <param name="Wrong">The field holding the wrong-answer button's caption.</param>
/// <param name="TracesCreate">False for the few questions whose right answer writes no ": Create Dictionary" line.</param>
public sealed record RecorderQuestion(string Label, string Right, string Wrong, bool TracesCreate = true);

/// <summary>What sets one quiz recorder apart from the others.</summary>
/// <param name="Lab">The subject tag written into every document: its lab's tag in the lab table.</param>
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
    /// <summary>
    /// Every recorder by class name. Each row names its class as a type and its fields through <c>nameof</c> on
    /// that type, so a renamed or mistyped field fails the build instead of a lesson.
    /// </summary>
    public static IReadOnlyDictionary<string, RecorderRow> Rows { get; } = new (string Recorder, RecorderRow Row)[]
    {
        Row<CloudAstroPhysics1>(LabTable.Astro, "Astro1", r => [Q(nameof(r.Text8), nameof(r.a), nameof(r.b)), Q(nameof(r.Text18), nameof(r.a1), nameof(r.a2))]),
        Row<CloudAstroPhysics5>(LabTable.Astro, "Astro5", r => [Q(nameof(r.Text4), nameof(r.a2), nameof(r.a1))]),
        Row<CloudGeoPhysics1>(LabTable.Estuary, "Geo1", r => [Q(nameof(r.Text9), nameof(r.a1), nameof(r.a2)), Q(nameof(r.Text10), nameof(r.a3), nameof(r.a4)), Q(nameof(r.Text15), nameof(r.a5), nameof(r.a6))]),
        Row<CloudGeoPhysics2>(LabTable.Estuary, "Geo2", r => [Q(nameof(r.Text7), nameof(r.a2), nameof(r.a1)), Q(nameof(r.Text8), nameof(r.a4), nameof(r.a3))]),
        Row<CloudMagnetic1>(LabTable.Magnetism, "Magnetic1", r => [Q(nameof(r.Text7), nameof(r.a1), nameof(r.a2))]),
        Row<CloudMagnetic2>(LabTable.Magnetism, "Magnetic2", r => [Q(nameof(r.Text2), nameof(r.a1), nameof(r.a2))]),
        Row<CloudMagnetic3>(LabTable.Magnetism, "Magnetic3", r => [Q(nameof(r.Text4), nameof(r.a1), nameof(r.a2))]),
        Row<CloudNuclearPhysics1>(LabTable.Nuclear, "NuclearPhysics1", r => [Q(nameof(r.Text6), nameof(r.a2), nameof(r.a1)), Q(nameof(r.Text8), nameof(r.a4), nameof(r.a3))]),
        Row<CloudNuclearPhysics2>(LabTable.Nuclear, "NuclearPhysics2", r => [Q(nameof(r.Text2), nameof(r.a2), nameof(r.a1)), Q(nameof(r.Text6), nameof(r.a4), nameof(r.a3))]),
        Row<CloudOptics1>(LabTable.Optics, "Optics1", r => [Q(nameof(r.Text7), nameof(r.a2), nameof(r.a1))]),
        Row<CloudOptics3>(LabTable.Optics, "Optics3", r => [Q(nameof(r.Text4), nameof(r.a2), nameof(r.a1))]),
        Row<CloudOptics5>(LabTable.Optics, "Optics5", r => [Q(nameof(r.Text4), nameof(r.a2), nameof(r.a1))]),
        Row<CloudP2>(LabTable.Poppy, "Poppy2", r => [Q(nameof(r.Text1), nameof(r.p6), nameof(r.p5))]),
        Row<CloudPlasma1>(LabTable.Plasma, "Plasma1", r => [Q(nameof(r.Text7), nameof(r.a2), nameof(r.a1)), Q(nameof(r.Text10), nameof(r.a4), nameof(r.a3))]),
        Row<CloudPlasma2>(LabTable.Plasma, "Plasma2", r => [Q(nameof(r.Text5), nameof(r.a2), nameof(r.a1))]),
        Row<CloudSpectrum1>(LabTable.Light, "Spectrum1", r => [Q(nameof(r.Text3), nameof(r.a2), nameof(r.a1)), Q(nameof(r.Text7), nameof(r.a4), nameof(r.a3))]),
        Row<CloudSpectrum2>(LabTable.Light, "Spectrum2", r => [Q(nameof(r.Text4), nameof(r.a2), nameof(r.a1)), Q(nameof(r.Text9), nameof(r.a4), nameof(r.a3))]),
        Row<CloudTraits1>(LabTable.Traits, "Traits1", r => [Q(nameof(r.Text7), nameof(r.a1), nameof(r.a2)), Q(nameof(r.Text12), nameof(r.a3), nameof(r.a4))], firstActionsUnnumbered: true),
        Row<StoreAstroPhysics3>(LabTable.Astro, "Astro3", r => [Q(nameof(r.Text5), nameof(r.a2), nameof(r.a1))]),
        Row<StoreAstroPhysics4>(LabTable.Astro, "Astro4", r => [Q(nameof(r.Text4), nameof(r.a2), nameof(r.a1))]),
        Row<StoreBee1>(LabTable.Bee, "Bee1", r => [Q(nameof(r.Text6), nameof(r.b1), nameof(r.b2))]),
        Row<StoreBee2>(LabTable.Bee, "Bee2", r => [Q(nameof(r.Text5), nameof(r.b4), nameof(r.b3)), Q(nameof(r.Text6), nameof(r.b6), nameof(r.b5))]),
        Row<StoreBioPhysics1>(LabTable.Biophysics, "Bio1", r => [Q(nameof(r.Text7), nameof(r.a1), nameof(r.a2))]),
        Row<StoreBioPhysics2>(LabTable.Biophysics, "Bio2", r => [Q(nameof(r.Text2), nameof(r.a2), nameof(r.a1)), Q(nameof(r.Text7), nameof(r.a4), nameof(r.a3))]),
        Row<StoreElectric1>(LabTable.Static, "Electric1", r => [Q(nameof(r.Text8), nameof(r.a2), nameof(r.a1))]),
        Row<StoreElectric2>(LabTable.Static, "Electric2", r => [Q(nameof(r.Text3), nameof(r.a2), nameof(r.a1), TracesCreate: false), Q(nameof(r.Text5), nameof(r.a4), nameof(r.a3))]),
        Row<StoreMgr>(LabTable.Poppy, "Poppy1", r => [Q(nameof(r.Text4), nameof(r.p2), nameof(r.p1)), Q(nameof(r.Text7), nameof(r.p4), nameof(r.p3))]),
        Row<StoreOptics4>(LabTable.Optics, "Optics4", r => [Q(nameof(r.Text4), nameof(r.a2), nameof(r.a1))]),
        Row<StoreP3>(LabTable.Poppy, "Poppy3", r => [Q(nameof(r.Text3), nameof(r.p8), nameof(r.p7))]),
        Row<StorePetFly1>(LabTable.Flight, "PetFly1", r => [Q(nameof(r.Text7), nameof(r.a2), nameof(r.a1)), Q(nameof(r.Text11), nameof(r.a4), nameof(r.a3))]),
        Row<StorePetFly2>(LabTable.Flight, "PetFly2", r => [Q(nameof(r.Text2), nameof(r.a2), nameof(r.a1)), Q(nameof(r.Text6), nameof(r.a4), nameof(r.a3))]),
        Row<StoreS1>(LabTable.Salmon, "Salmon1", r => [Q(nameof(r.Text9), nameof(r.s2), nameof(r.s1)), Q(nameof(r.Text10), nameof(r.s4), nameof(r.s3))]),
        Row<StoreS2>(LabTable.Salmon, "Salmon2", r => [Q(nameof(r.Text7), nameof(r.s6), nameof(r.s5)), Q(nameof(r.Text8), nameof(r.s8), nameof(r.s7))]),
        Row<StoreSound1>(LabTable.Sound, "Sound1", r => [Q(nameof(r.Text7), nameof(r.s2), nameof(r.s1)), Q(nameof(r.Text8), nameof(r.s4), nameof(r.s3))]),
        Row<StoreSound2>(LabTable.Sound, "Sound2", r => [Q(nameof(r.Text5), nameof(r.s6), nameof(r.s5)), Q(nameof(r.Text7), nameof(r.s8), nameof(r.s7), TracesCreate: false)], writesStudentId: false),
        Row<StoreThermoD1>(LabTable.Heat, "ThermoD1", r => [Q(nameof(r.Text6), nameof(r.a2), nameof(r.a1), TracesCreate: false), Q(nameof(r.Text9), nameof(r.a4), nameof(r.a3))]),
        Row<StoreThermoD2>(LabTable.Heat, "ThermoD2", r => [Q(nameof(r.Text2), nameof(r.a2), nameof(r.a1), TracesCreate: false), Q(nameof(r.Text4), nameof(r.a4), nameof(r.a3))]),
        Row<StoreTraits2>(LabTable.Traits, "Traits2", r => [Q(nameof(r.Text2), nameof(r.a2), nameof(r.a1)), Q(nameof(r.Text6), nameof(r.a4), nameof(r.a3))]),
    }.ToDictionary(r => r.Recorder, r => r.Row, StringComparer.Ordinal);

    // the lambda's parameter only gives nameof the recorder's type to check the names against; it is never read
    private static (string, RecorderRow) Row<T>(LabRow lab, string logTag, Func<T, RecorderQuestion[]> questions, bool writesStudentId = true, bool firstActionsUnnumbered = false)
        where T : QuizRecorder =>
        (typeof(T).Name, new RecorderRow(lab.Tag, logTag, questions(default!)) { WritesStudentId = writesStudentId, FirstActionsUnnumbered = firstActionsUnnumbered });

    private static RecorderQuestion Q(string label, string right, string wrong, bool TracesCreate = true) => new(label, right, wrong, TracesCreate);
}
