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
        Answers = Table.Read(this);
    }

    public bool CheckCorrectAnswer(string type, string name) => Lookup(type, name).answer_val;

    public void updateCorrectAnswer(string type, string name, bool _answer_val)
    {
        Lookup(type, name).answer_val = _answer_val;
        SaveAnswers();
    }

    private CorrectAnswer Lookup(string type, string name) =>
        LedgerFile.Lookup(Runtime, "answer ledger", Answers, Table.Fresh, s => new CorrectAnswer(s, false), SetCategory, FilePath, SaveAnswers, type, name);

    private void LoadAnswers()
    {
        if (LedgerFile.TryRead(Runtime, FilePath, SavedAnswers.FromGraph, out var saved, out var aside))
        {
            Table.Write(this, saved.Categories);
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
        var saved = new SavedAnswers { Categories = Table.Read(this) };
        if (LedgerFile.Write(Runtime, FilePath, saved.ToGraph()))
        {
            Runtime.Log.Info("Answer data saved!");
        }
    }

    /// <summary>The ledger's categories with their answer keys, in the order the file keeps them: its one table.</summary>
    internal static readonly LedgerTable<ResponseTracker, CorrectAnswer> Table = new(SavedAnswers.Type, CorrectAnswer.Type, a => a.ToGraph(), CorrectAnswer.FromGraph,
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
    ]);

    /// <summary>Fills every category with its answer keys, none answered; a damaged file set aside at wake is replaced by this.</summary>
    internal void generateNewData() => LedgerFile.Generate<CorrectAnswer>(Table.Fresh, addItem, SetCategory);

    private void SetCategory(string category, Dictionary<string, CorrectAnswer> d) => Table.Set(this, category, d);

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

        /// <summary>The categories by name, in file order.</summary>
        public Dictionary<string, Dictionary<string, CorrectAnswer>?> Categories = [];

        internal NrbfClass ToGraph() => Table.ToGraph(Categories);

        internal static SavedAnswers FromGraph(NrbfClass root) => new() { Categories = Table.FromGraph(root) };
    }
}
