using Wondertrail.Platform.Scenes;
using Wondertrail.Platform.Storage.Nrbf;

namespace Wondertrail.Game.Scripts.State;

/// <summary>
/// The answer ledger on the tracker object: per lesson topic, one flag per correct-answer key, saved in
/// "/Answers.dat". Nothing in the game records into it yet: it loads the file if there is one and stays empty
/// otherwise; it has no reset.
/// </summary>
public class ResponseTracker : Behaviour
{
    public const string FileName = "/Answers.dat";

    public Dictionary<string, CorrectAnswer>? Poppy;
    public Dictionary<string, CorrectAnswer>? Salmon;
    public Dictionary<string, CorrectAnswer>? Bee;
    public Dictionary<string, CorrectAnswer>? Sound;
    public Dictionary<string, CorrectAnswer>? PetFly;
    public Dictionary<string, CorrectAnswer>? Magnetics;
    public Dictionary<string, CorrectAnswer>? AstroPhysics;
    public Dictionary<string, CorrectAnswer>? ThermoD;
    public Dictionary<string, CorrectAnswer>? Plasma;
    public Dictionary<string, CorrectAnswer>? GeoPhysics;
    public Dictionary<string, CorrectAnswer>? BioPhysics;
    public Dictionary<string, CorrectAnswer>? Electric;
    public Dictionary<string, CorrectAnswer>? Nuclear;
    public Dictionary<string, CorrectAnswer>? Optics;
    public Dictionary<string, CorrectAnswer>? Spectrum;

    /// <summary>Category name to category dictionary, built at wake.</summary>
    public Dictionary<string, Dictionary<string, CorrectAnswer>?> Answers = [];

    /// <summary>The cloud document store's default instance, taken at wake; the ledger makes no calls through it.</summary>
    public Wondertrail.Platform.Cloud.IDocumentStore? db;

    private string FilePath => LedgerFile.PathOf(Runtime, FileName);

    protected override void Awake()
    {
        db = Runtime.GetService<Wondertrail.Platform.Cloud.IDocumentStore>();
        LoadAnswers();
        Answers = new Dictionary<string, Dictionary<string, CorrectAnswer>?>
        {
            ["Poppy"] = Poppy,
            ["Salmon"] = Salmon,
            ["Bee"] = Bee,
            ["Sound"] = Sound,
            ["PetFly"] = PetFly,
            ["Magnetics"] = Magnetics,
            ["AstroPhysics"] = AstroPhysics,
            ["ThermoD"] = ThermoD,
            ["Plasma"] = Plasma,
            ["GeoPhysics"] = GeoPhysics,
            ["BioPhysics"] = BioPhysics,
            ["Electric"] = Electric,
            ["Nuclear"] = Nuclear,
            ["Optics"] = Optics,
            ["Spectrum"] = Spectrum,
        };
    }

    public bool CheckCorrectAnswer(string type, string name) => Lookup(type, name).answer_val;

    public void updateCorrectAnswer(string type, string name, bool _answer_val)
    {
        Lookup(type, name).answer_val = _answer_val;
        SaveAnswers();
    }

    private CorrectAnswer Lookup(string type, string name) =>
        LedgerFile.Lookup(Runtime, "answer ledger", Answers, AnswerKeys, s => new CorrectAnswer(s, false), SetCategory, FilePath, SaveAnswers, type, name);

    private void LoadAnswers()
    {
        if (LedgerFile.TryRead(Runtime, FilePath, SavedAnswers.FromGraph, out var saved, out var aside))
        {
            Poppy = saved.Poppy;
            Salmon = saved.Salmon;
            Bee = saved.Bee;
            Sound = saved.Sound;
            PetFly = saved.PetFly;
            Magnetics = saved.Magnetics;
            AstroPhysics = saved.AstroPhysics;
            ThermoD = saved.ThermoD;
            Plasma = saved.Plasma;
            GeoPhysics = saved.GeoPhysics;
            BioPhysics = saved.BioPhysics;
            Electric = saved.Electric;
            Nuclear = saved.Nuclear;
            Optics = saved.Optics;
            Spectrum = saved.Spectrum;
            Runtime.Log.Info("Answer data loaded!");
            return;
        }
        if (aside is not null)
        {
            LedgerFile.StartFresh(Runtime, "Answer data", aside, "answers", generateNewData, SaveAnswers);
            return;
        }
        Runtime.Log.Error("There is no answer data!");
    }

    private void SaveAnswers()
    {
        var saved = new SavedAnswers
        {
            Poppy = Poppy,
            Salmon = Salmon,
            Bee = Bee,
            Sound = Sound,
            PetFly = PetFly,
            Magnetics = Magnetics,
            AstroPhysics = AstroPhysics,
            ThermoD = ThermoD,
            Plasma = Plasma,
            GeoPhysics = GeoPhysics,
            BioPhysics = BioPhysics,
            Electric = Electric,
            Nuclear = Nuclear,
            Optics = Optics,
            Spectrum = Spectrum,
        };
        if (LedgerFile.Write(Runtime, FilePath, saved.ToGraph()))
        {
            Runtime.Log.Info("Answer data saved!");
        }
    }

    /// <summary>Each category's answer keys, in the order the file keeps them.</summary>
    private static readonly (string Category, string[] Items)[] AnswerKeys =
    [
        ("Poppy", ["Fall", "True Leaf", "Chemical", "Oxygen"]),
        ("Salmon", ["Ocean", "Sediment", "Estuary"]),
        ("Bee", ["Worker", "1100", "18kg"]),
        ("Sound", ["Ultrasound", "50,000 Hz", "10 MHz", "Compress"]),
        ("PetFly", ["Law #1", "Thrust", "Law #2", "Law #3"]),
        ("Magnetics", ["(+-)charge", "Tip(+)", "Base(-)"]),
        ("AstroPhysics", ["Two", "Hydrogen", "4 nucleons", "electrons", "neutrons"]),
        ("ThermoD", ["Law0", "Lower", "Transfer", "1-Way"]),
        ("Plasma", ["P > E", "Swind(+)", "Nitrogen"]),
        ("GeoPhysics", ["Salt Water", "Tide", "Down", "Warm"]),
        ("BioPhysics", ["Freshwater", "hydrogen sulfide", "sound waves"]),
        ("Electric", ["(+,-)", "Electron(-)"]),
        ("Nuclear", ["weak", "atom", "photon"]),
        ("Optics", ["concave", "2 Convex", "Converge", "Orange"]),
        ("Spectrum", ["Separates", "Electro-Mag", "Slows", "More"]),
    ];

    /// <summary>Fills every category with its answer keys, none answered; a damaged file set aside at wake is replaced by this.</summary>
    internal void generateNewData() => LedgerFile.Generate<CorrectAnswer>(AnswerKeys, addItem, SetCategory);

    private void SetCategory(string category, Dictionary<string, CorrectAnswer> d) =>
        typeof(ResponseTracker).GetField(category)!.SetValue(this, d);

    private static void addItem(Dictionary<string, CorrectAnswer> d, string s) => d.Add(s, new CorrectAnswer(s, false));

    /// <summary>One answer key: its name (equal to its key) and whether it was answered correctly.</summary>
    public class CorrectAnswer
    {
        internal static readonly NrbfClassType Type = new("ResponseTracker+CorrectAnswer", LedgerFile.Library);

        public string name;
        public bool answer_val;

        public CorrectAnswer(string _name, bool _answer_val)
        {
            name = _name;
            answer_val = _answer_val;
        }

        internal NrbfClass ToGraph() => new(Type,
        [
            new NrbfMember(nameof(name), LedgerFile.StringType, name),
            new NrbfMember(nameof(answer_val), LedgerFile.BoolType, answer_val),
        ]);

        internal static CorrectAnswer FromGraph(NrbfClass record)
        {
            LedgerFile.ExpectMembers(record, nameof(name), nameof(answer_val));
            return new(
                LedgerFile.Member<string>(record, nameof(name)),
                LedgerFile.Member<bool>(record, nameof(answer_val)));
        }
    }

    /// <summary>The content of "/Answers.dat": the answer ledger's fifteen categories.</summary>
    public class SavedAnswers
    {
        internal static readonly NrbfClassType Type = new("ResponseTracker+SavedAnswers", LedgerFile.Library);

        public Dictionary<string, CorrectAnswer>? Poppy;
        public Dictionary<string, CorrectAnswer>? Salmon;
        public Dictionary<string, CorrectAnswer>? Bee;
        public Dictionary<string, CorrectAnswer>? Sound;
        public Dictionary<string, CorrectAnswer>? PetFly;
        public Dictionary<string, CorrectAnswer>? Magnetics;
        public Dictionary<string, CorrectAnswer>? AstroPhysics;
        public Dictionary<string, CorrectAnswer>? ThermoD;
        public Dictionary<string, CorrectAnswer>? Plasma;
        public Dictionary<string, CorrectAnswer>? GeoPhysics;
        public Dictionary<string, CorrectAnswer>? BioPhysics;
        public Dictionary<string, CorrectAnswer>? Electric;
        public Dictionary<string, CorrectAnswer>? Nuclear;
        public Dictionary<string, CorrectAnswer>? Optics;
        public Dictionary<string, CorrectAnswer>? Spectrum;

        internal NrbfClass ToGraph() => LedgerFile.Container(Type,
            (nameof(Poppy), CorrectAnswer.Type, Map(Poppy)),
            (nameof(Salmon), CorrectAnswer.Type, Map(Salmon)),
            (nameof(Bee), CorrectAnswer.Type, Map(Bee)),
            (nameof(Sound), CorrectAnswer.Type, Map(Sound)),
            (nameof(PetFly), CorrectAnswer.Type, Map(PetFly)),
            (nameof(Magnetics), CorrectAnswer.Type, Map(Magnetics)),
            (nameof(AstroPhysics), CorrectAnswer.Type, Map(AstroPhysics)),
            (nameof(ThermoD), CorrectAnswer.Type, Map(ThermoD)),
            (nameof(Plasma), CorrectAnswer.Type, Map(Plasma)),
            (nameof(GeoPhysics), CorrectAnswer.Type, Map(GeoPhysics)),
            (nameof(BioPhysics), CorrectAnswer.Type, Map(BioPhysics)),
            (nameof(Electric), CorrectAnswer.Type, Map(Electric)),
            (nameof(Nuclear), CorrectAnswer.Type, Map(Nuclear)),
            (nameof(Optics), CorrectAnswer.Type, Map(Optics)),
            (nameof(Spectrum), CorrectAnswer.Type, Map(Spectrum)));

        internal static SavedAnswers FromGraph(NrbfClass root)
        {
            LedgerFile.CheckRoot(root, Type, nameof(Poppy), nameof(Salmon), nameof(Bee), nameof(Sound), nameof(PetFly), nameof(Magnetics), nameof(AstroPhysics), nameof(ThermoD), nameof(Plasma), nameof(GeoPhysics), nameof(BioPhysics), nameof(Electric), nameof(Nuclear), nameof(Optics), nameof(Spectrum));
            return new SavedAnswers
            {
                    Poppy = Read(root, nameof(Poppy)),
                    Salmon = Read(root, nameof(Salmon)),
                    Bee = Read(root, nameof(Bee)),
                    Sound = Read(root, nameof(Sound)),
                    PetFly = Read(root, nameof(PetFly)),
                    Magnetics = Read(root, nameof(Magnetics)),
                    AstroPhysics = Read(root, nameof(AstroPhysics)),
                    ThermoD = Read(root, nameof(ThermoD)),
                    Plasma = Read(root, nameof(Plasma)),
                    GeoPhysics = Read(root, nameof(GeoPhysics)),
                    BioPhysics = Read(root, nameof(BioPhysics)),
                    Electric = Read(root, nameof(Electric)),
                    Nuclear = Read(root, nameof(Nuclear)),
                    Optics = Read(root, nameof(Optics)),
                    Spectrum = Read(root, nameof(Spectrum)),
            };
        }

        private static NrbfDictionary? Map(Dictionary<string, CorrectAnswer>? d) => LedgerFile.ToGraph(d, CorrectAnswer.Type, a => a.ToGraph());

        private static Dictionary<string, CorrectAnswer>? Read(NrbfClass root, string member) =>
            LedgerFile.FromGraph(root, member, CorrectAnswer.Type, CorrectAnswer.FromGraph);
    }
}
