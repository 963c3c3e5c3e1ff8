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
    /// <summary>
    /// Every recorder by class name. Each row names its class as a type and its fields through <c>nameof</c> on
    /// that type, so a renamed or mistyped field fails the build instead of a lesson.
    /// </summary>
    public static IReadOnlyDictionary<string, RecorderRow> Rows { get; } = new (string Recorder, RecorderRow Row)[]
    {
        Row<CloudAstroPhysics1>("astro", "Astro1", r => [Q(nameof(r.Text8), nameof(r.a), nameof(r.b)), Q(nameof(r.Text18), nameof(r.a1), nameof(r.a2))]),
        Row<CloudAstroPhysics5>("astro", "Astro5", r => [Q(nameof(r.Text4), nameof(r.a2), nameof(r.a1))]),
        Row<CloudGeoPhysics1>("geophysics", "Geo1", r => [Q(nameof(r.Text9), nameof(r.a1), nameof(r.a2)), Q(nameof(r.Text10), nameof(r.a3), nameof(r.a4)), Q(nameof(r.Text15), nameof(r.a5), nameof(r.a6))]),
        Row<CloudGeoPhysics2>("geophysics", "Geo2", r => [Q(nameof(r.Text7), nameof(r.a2), nameof(r.a1)), Q(nameof(r.Text8), nameof(r.a4), nameof(r.a3))]),
        Row<CloudMagnetic1>("magnetic", "Magnetic1", r => [Q(nameof(r.Text7), nameof(r.a1), nameof(r.a2))]),
        Row<CloudMagnetic2>("magnetic", "Magnetic2", r => [Q(nameof(r.Text2), nameof(r.a1), nameof(r.a2))]),
        Row<CloudMagnetic3>("magnetic", "Magnetic3", r => [Q(nameof(r.Text4), nameof(r.a1), nameof(r.a2))]),
        Row<CloudNuclearPhysics1>("nuclearphysics", "NuclearPhysics1", r => [Q(nameof(r.Text6), nameof(r.a2), nameof(r.a1)), Q(nameof(r.Text8), nameof(r.a4), nameof(r.a3))]),
        Row<CloudNuclearPhysics2>("nuclearphysics", "NuclearPhysics2", r => [Q(nameof(r.Text2), nameof(r.a2), nameof(r.a1)), Q(nameof(r.Text6), nameof(r.a4), nameof(r.a3))]),
        Row<CloudOptics1>("optics", "Optics1", r => [Q(nameof(r.Text7), nameof(r.a2), nameof(r.a1))]),
        Row<CloudOptics3>("optics", "Optics3", r => [Q(nameof(r.Text4), nameof(r.a2), nameof(r.a1))]),
        Row<CloudOptics5>("optics", "Optics5", r => [Q(nameof(r.Text4), nameof(r.a2), nameof(r.a1))]),
        Row<CloudP2>("poppy", "Poppy2", r => [Q(nameof(r.Text1), nameof(r.p6), nameof(r.p5))]),
        Row<CloudPlasma1>("plasma", "Plasma1", r => [Q(nameof(r.Text7), nameof(r.a2), nameof(r.a1)), Q(nameof(r.Text10), nameof(r.a4), nameof(r.a3))]),
        Row<CloudPlasma2>("plasma", "Plasma2", r => [Q(nameof(r.Text5), nameof(r.a2), nameof(r.a1))]),
        Row<CloudSpectrum1>("spectrum", "Spectrum1", r => [Q(nameof(r.Text3), nameof(r.a2), nameof(r.a1)), Q(nameof(r.Text7), nameof(r.a4), nameof(r.a3))]),
        Row<CloudSpectrum2>("spectrum", "Spectrum2", r => [Q(nameof(r.Text4), nameof(r.a2), nameof(r.a1)), Q(nameof(r.Text9), nameof(r.a4), nameof(r.a3))]),
        Row<CloudTraits1>("traits", "Traits1", r => [Q(nameof(r.Text7), nameof(r.a1), nameof(r.a2)), Q(nameof(r.Text12), nameof(r.a3), nameof(r.a4))], firstActionsUnnumbered: true),
        Row<StoreAstroPhysics3>("astro", "Astro3", r => [Q(nameof(r.Text5), nameof(r.a2), nameof(r.a1))]),
        Row<StoreAstroPhysics4>("astro", "Astro4", r => [Q(nameof(r.Text4), nameof(r.a2), nameof(r.a1))]),
        Row<StoreBee1>("bee", "Bee1", r => [Q(nameof(r.Text6), nameof(r.b1), nameof(r.b2))]),
        Row<StoreBee2>("bee", "Bee2", r => [Q(nameof(r.Text5), nameof(r.b4), nameof(r.b3)), Q(nameof(r.Text6), nameof(r.b6), nameof(r.b5))]),
        Row<StoreBioPhysics1>("biophysics", "Bio1", r => [Q(nameof(r.Text7), nameof(r.a1), nameof(r.a2))]),
        Row<StoreBioPhysics2>("biophysics", "Bio2", r => [Q(nameof(r.Text2), nameof(r.a2), nameof(r.a1)), Q(nameof(r.Text7), nameof(r.a4), nameof(r.a3))]),
        Row<StoreElectric1>("electric", "Electric1", r => [Q(nameof(r.Text8), nameof(r.a2), nameof(r.a1))]),
        Row<StoreElectric2>("electric", "Electric2", r => [Q(nameof(r.Text3), nameof(r.a2), nameof(r.a1), TracesCreate: false), Q(nameof(r.Text5), nameof(r.a4), nameof(r.a3))]),
        Row<StoreMgr>("poppy", "Poppy1", r => [Q(nameof(r.Text4), nameof(r.p2), nameof(r.p1)), Q(nameof(r.Text7), nameof(r.p4), nameof(r.p3))]),
        Row<StoreOptics4>("optics", "Optics4", r => [Q(nameof(r.Text4), nameof(r.a2), nameof(r.a1))]),
        Row<StoreP3>("poppy", "Poppy3", r => [Q(nameof(r.Text3), nameof(r.p8), nameof(r.p7))]),
        Row<StorePetFly1>("petfly", "PetFly1", r => [Q(nameof(r.Text7), nameof(r.a2), nameof(r.a1)), Q(nameof(r.Text11), nameof(r.a4), nameof(r.a3))]),
        Row<StorePetFly2>("petfly", "PetFly2", r => [Q(nameof(r.Text2), nameof(r.a2), nameof(r.a1)), Q(nameof(r.Text6), nameof(r.a4), nameof(r.a3))]),
        Row<StoreS1>("salmon", "Salmon1", r => [Q(nameof(r.Text9), nameof(r.s2), nameof(r.s1)), Q(nameof(r.Text10), nameof(r.s4), nameof(r.s3))]),
        Row<StoreS2>("salmon", "Salmon2", r => [Q(nameof(r.Text7), nameof(r.s6), nameof(r.s5)), Q(nameof(r.Text8), nameof(r.s8), nameof(r.s7))]),
        Row<StoreSound1>("sound", "Sound1", r => [Q(nameof(r.Text7), nameof(r.s2), nameof(r.s1)), Q(nameof(r.Text8), nameof(r.s4), nameof(r.s3))]),
        Row<StoreSound2>("sound", "Sound2", r => [Q(nameof(r.Text5), nameof(r.s6), nameof(r.s5)), Q(nameof(r.Text7), nameof(r.s8), nameof(r.s7), TracesCreate: false)], writesStudentId: false),
        Row<StoreThermoD1>("thermod", "ThermoD1", r => [Q(nameof(r.Text6), nameof(r.a2), nameof(r.a1), TracesCreate: false), Q(nameof(r.Text9), nameof(r.a4), nameof(r.a3))]),
        Row<StoreThermoD2>("thermod", "ThermoD2", r => [Q(nameof(r.Text2), nameof(r.a2), nameof(r.a1), TracesCreate: false), Q(nameof(r.Text4), nameof(r.a4), nameof(r.a3))]),
        Row<StoreTraits2>("traits", "Traits2", r => [Q(nameof(r.Text2), nameof(r.a2), nameof(r.a1)), Q(nameof(r.Text6), nameof(r.a4), nameof(r.a3))]),
    }.ToDictionary(r => r.Recorder, r => r.Row, StringComparer.Ordinal);

    // the lambda's parameter only gives nameof the recorder's type to check the names against; it is never read
    private static (string, RecorderRow) Row<T>(string lab, string logTag, Func<T, RecorderQuestion[]> questions, bool writesStudentId = true, bool firstActionsUnnumbered = false)
        where T : QuizRecorder =>
        (typeof(T).Name, new RecorderRow(lab, logTag, questions(default!)) { WritesStudentId = writesStudentId, FirstActionsUnnumbered = firstActionsUnnumbered });

    private static RecorderQuestion Q(string label, string right, string wrong, bool TracesCreate = true) => new(label, right, wrong, TracesCreate);
}
