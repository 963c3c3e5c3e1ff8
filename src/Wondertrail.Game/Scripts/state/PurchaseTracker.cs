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
        Purchases = new Dictionary<string, Dictionary<string, GemPurchase>?>
        {
            ["Champion"] = Champion,
            ["Explorer"] = Explorer,
            ["Scientist"] = Scientist,
            ["SpeedRunner"] = SpeedRunner,
            ["WordWarrior"] = WordWarrior,
            ["Tamer"] = Tamer,
        };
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

    private GemPurchase Lookup(string type, string name)
    {
        if (!Purchases.TryGetValue(type, out var category))
        {
            throw new LedgerKeyException("unlock ledger", type, name, "no such category");
        }
        if (category is null)
        {
            throw new LedgerKeyException("unlock ledger", type, name, "the category holds no data");
        }
        if (!category.TryGetValue(name, out var record) || record is null)
        {
            throw new LedgerKeyException("unlock ledger", type, name, "no such item");
        }
        return record;
    }

    private void LoadPurchases()
    {
        if (LedgerFile.TryRead(Runtime, FilePath, SavedPurchases.FromGraph, out var saved))
        {
            Champion = saved.Champion;
            Explorer = saved.Explorer;
            Scientist = saved.Scientist;
            SpeedRunner = saved.SpeedRunner;
            WordWarrior = saved.WordWarrior;
            Tamer = saved.Tamer;
            Runtime.Log.Info("Purchase data loaded!");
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
        var saved = new SavedPurchases
        {
            Champion = Champion,
            Explorer = Explorer,
            Scientist = Scientist,
            SpeedRunner = SpeedRunner,
            WordWarrior = WordWarrior,
            Tamer = Tamer,
        };
        LedgerFile.Write(Runtime, FilePath, saved.ToGraph());
        Runtime.Log.Info("Purchase data saved!");
    }

    private void generateNewData()
    {
        Champion = [];
        addItem(Champion, "Map");
        addItem(Champion, "Escape");
        Explorer = [];
        foreach (var item in new[] { "Map", "Escape", "Biophysics", "Geophysics", "Nuclearphysics", "Sound", "Bee", "Salmon", "Poppy" })
        {
            addItem(Explorer, item);
        }
        Scientist = [];
        foreach (var item in new[] { "Motion", "Design", "Flight", "Electric", "Magnetic" })
        {
            addItem(Scientist, item);
        }
        SpeedRunner = [];
        for (var i = 1; i <= 5; i++)
        {
            addItem(SpeedRunner, "Flag" + i);
            addItem(SpeedRunner, "Hint" + i);
        }
        WordWarrior = [];
        for (var i = 1; i <= 5; i++)
        {
            addItem(WordWarrior, "Sword" + i);
        }
        Tamer = [];
        foreach (var item in new[] { "FlyingHelmet", "Unicorn", "Firebird", "Dragon", "Thermo", "Astro", "Plasma", "Spectrum", "Optics", "Traits", "UniFace", "BirdFace", "DragonFace", "DragonDance", "BirdDance", "UniDance" })
        {
            addItem(Tamer, item);
        }
    }

    private static void addItem(Dictionary<string, GemPurchase> d, string s) => d.Add(s, new GemPurchase(s, false));
}
