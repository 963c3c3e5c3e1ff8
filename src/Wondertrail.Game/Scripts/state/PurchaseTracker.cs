using Wondertrail.Platform.Scenes;

namespace Wondertrail.Game.Scripts.State;

/// <summary>
/// The unlock ledger on the tracker object: what gems have bought, saved in "/Purchases.dat" after every change.
/// Its reset is where a new game receives its starting gems.
/// </summary>
public class PurchaseTracker : Behaviour
{
    public const string FileName = "/Purchases.dat";

    public Dictionary<string, GemPurchase>? Champion;
    public Dictionary<string, GemPurchase>? Explorer;
    public Dictionary<string, GemPurchase>? Scientist;
    public Dictionary<string, GemPurchase>? SpeedRunner;
    public Dictionary<string, GemPurchase>? WordWarrior;
    public Dictionary<string, GemPurchase>? Tamer;

    /// <summary>Category name to category dictionary, built at wake; a reset does not rebuild it.</summary>
    public Dictionary<string, Dictionary<string, GemPurchase>?> Purchases = [];

    private string FilePath => LedgerFile.PathOf(Runtime, FileName);

    protected override void Awake()
    {
        LoadPurchases();
        Purchases = Table.Read(this);
    }

    public bool CheckPurchase(string type, string name) => Lookup(type, name).purchase_val;

    public void updatePurchase(string type, string name, bool _purchase_val)
    {
        Lookup(type, name).purchase_val = _purchase_val;
        SavePurchases();
    }

    public void ResetData()
    {
        var log = Runtime.Log;
        // replaced atomically by the save below rather than deleted first, so a crash never leaves no file
        if (Runtime.Data.Exists(FilePath))
        {
            generateNewData();
            log.Info("Purchase data reset complete!");
        }
        else
        {
            log.Warning("No purchase data to delete");
            if (Runtime.IsEditor || Runtime.Prefs.GetInt(PrefKeys.FirstPlay) == 0)
            {
                log.Warning("App in editor or First Play, generating new purchase data");
                generateNewData();
            }
            else
            {
                log.Error("Error occurred in purchase tracker while attempting to reset purchase data");
            }
        }
        Runtime.Prefs.SetInt(PrefKeys.Credits, PrefKeys.NewGameCredits);
        SavePurchases();
    }

    private GemPurchase Lookup(string type, string name) =>
        LedgerFile.Lookup(Runtime, "unlock ledger", Purchases, FreshItems, s => new GemPurchase(s, false), SetCategory, FilePath, SavePurchases, type, name);

    private void LoadPurchases()
    {
        if (LedgerFile.TryRead(Runtime, FilePath, SavedPurchases.FromGraph, out var saved, out var aside))
        {
            Table.Write(this, saved.Categories);
            Runtime.Log.Info("Purchase data loaded!");
            return;
        }
        if (aside is not null)
        {
            LedgerFile.StartFresh(Runtime, "Purchase data", aside, "unlocks", generateNewData, SavePurchases);
            return;
        }
        Runtime.Log.Error("There is no purchase data!");
        if (Runtime.IsEditor)
        {
            Runtime.Log.Warning("App in editor, generating new purchase data");
            ResetData();
        }
    }

    private void SavePurchases()
    {
        var saved = new SavedPurchases { Categories = Table.Read(this) };
        if (LedgerFile.Write(Runtime, FilePath, saved.ToGraph()))
        {
            Runtime.Log.Info("Purchase data saved!");
        }
    }

    /// <summary>Each category's items in the order a new game adds them; flags and hints interleave by course.</summary>
    private static readonly (string Category, string[] Items)[] FreshItems =
    [
        ("Champion", ["Map", "Escape"]),
        ("Explorer", ["Map", "Escape", "Biophysics", "Geophysics", "Nuclearphysics", "Sound", "Bee", "Salmon", "Poppy"]),
        ("Scientist", ["Motion", "Design", "Flight", "Electric", "Magnetic"]),
        ("SpeedRunner", [.. Enumerable.Range(1, 5).SelectMany(i => new[] { "Flag" + i, "Hint" + i })]),
        ("WordWarrior", [.. Enumerable.Range(1, 5).Select(i => "Sword" + i)]),
        ("Tamer", ["FlyingHelmet", "Unicorn", "Firebird", "Dragon", "Thermo", "Astro", "Plasma", "Spectrum", "Optics", "Traits", "UniFace", "BirdFace", "DragonFace", "DragonDance", "BirdDance", "UniDance"]),
    ];

    /// <summary>The ledger's one table: its categories and their fresh items, in file order.</summary>
    internal static readonly LedgerTable<PurchaseTracker, GemPurchase> Table = new(SavedPurchases.Type, GemPurchase.Type, r => r.ToGraph(), GemPurchase.FromGraph, FreshItems);

    private void generateNewData() => LedgerFile.Generate<GemPurchase>(FreshItems, addItem, SetCategory);

    private void SetCategory(string category, Dictionary<string, GemPurchase> d) => Table.Set(this, category, d);

    private static void addItem(Dictionary<string, GemPurchase> d, string s) => d.Add(s, new GemPurchase(s, false));
}
