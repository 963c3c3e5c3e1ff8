using Wondertrail.Platform.Scenes;

namespace Wondertrail.Game.Scripts.State;

/// <summary>
/// The achievement ledger on the tracker object: what the player has done, by category and item, saved in
/// "/Achievements.dat" after every change.
/// </summary>
public class AchievementTracker : Behaviour
{
    public const string FileName = "/Achievements.dat";

    public Dictionary<string, Achievement>? Levels;
    public Dictionary<string, Achievement>? Champion;
    public Dictionary<string, Achievement>? Explorer;
    public Dictionary<string, Achievement>? Scientist;
    public Dictionary<string, Achievement>? WordWarrior;
    public Dictionary<string, Achievement>? Tamer;

    /// <summary>Category name to category dictionary, built at wake; a reset does not rebuild it.</summary>
    public Dictionary<string, Dictionary<string, Achievement>?> Achievements = [];

    private string FilePath => LedgerFile.PathOf(Runtime, FileName);

    protected override void Awake()
    {
        LoadAchievements();
        Achievements = new Dictionary<string, Dictionary<string, Achievement>?>
        {
            ["Levels"] = Levels,
            ["Champion"] = Champion,
            ["Explorer"] = Explorer,
            ["Scientist"] = Scientist,
            ["WordWarrior"] = WordWarrior,
            ["Tamer"] = Tamer,
        };
    }

    public bool CheckCompleted(string type, string name) => Lookup(type, name).completed;

    public double GetVal(string type, string name) => Lookup(type, name).val;

    public void updateAchievement(string type, string name, bool _completed)
    {
        Lookup(type, name).completed = _completed;
        SaveAchievements();
    }

    public void updateAchievement(string type, string name, double _val)
    {
        Lookup(type, name).val = _val;
        SaveAchievements();
    }

    public void ResetAchievements()
    {
        var log = Runtime.Log;
        // the fresh file replaces the old one atomically when saved below, so the old file is not deleted first:
        // a crash in between would otherwise leave no achievements at all
        if (Runtime.Data.Exists(FilePath))
        {
            generateNewData();
            log.Info("Achievements reset complete!");
        }
        else
        {
            log.Warning("No achievements data to delete");
            if (Runtime.IsEditor)
            {
                log.Warning("App in editor, generating new achievements data");
                generateNewData();
            }
            else if (Runtime.Prefs.GetInt(PrefKeys.FirstPlay) == 0)
            {
                log.Info("First Play, generating new achievements data");
                generateNewData();
            }
        }
        SaveAchievements();
    }

    private Achievement Lookup(string type, string name)
    {
        if (!Achievements.TryGetValue(type, out var category))
        {
            throw new LedgerKeyException("achievement ledger", type, name, "no such category");
        }
        if (category is null)
        {
            throw new LedgerKeyException("achievement ledger", type, name, "the category holds no data");
        }
        if (!category.TryGetValue(name, out var record) || record is null)
        {
            throw new LedgerKeyException("achievement ledger", type, name, "no such item");
        }
        return record;
    }

    private void LoadAchievements()
    {
        if (LedgerFile.TryRead(Runtime, FilePath, SavedAchievements.FromGraph, out var saved))
        {
            Levels = saved.Levels;
            Champion = saved.Champion;
            Explorer = saved.Explorer;
            Scientist = saved.Scientist;
            WordWarrior = saved.WordWarrior;
            Tamer = saved.Tamer;
            Runtime.Log.Info("Achievements loaded!");
            return;
        }
        Runtime.Log.Error("There is no achievement data!");
        if (Runtime.IsEditor)
        {
            Runtime.Log.Warning("App in editor, generating new achievement data");
            ResetAchievements();
        }
    }

    private void SaveAchievements()
    {
        var saved = new SavedAchievements
        {
            Levels = Levels,
            Champion = Champion,
            Explorer = Explorer,
            Scientist = Scientist,
            WordWarrior = WordWarrior,
            Tamer = Tamer,
        };
        LedgerFile.Write(Runtime, FilePath, saved.ToGraph());
        Runtime.Log.Info("Achievements saved!");
    }

    /// <summary>The categories of a fresh ledger and their items, in the order they are written.</summary>
    public static readonly IReadOnlyList<(string Category, string[] Items)> FreshItems =
    [
        ("Levels", ["Scene1", "Scene2", "Scene3", "Scene4", "Scene5"]),
        ("Champion", ["Map", "EscapeRoom"]),
        ("Explorer", ["Map", "EscapeRoom", "GeoPhysics", "NuclearPhysics", "BioPhysics", "Sound", "EcoSystem", "SalmonCycle", "PoppyCycle"]),
        ("Scientist", ["Motion", "Design", "Flight", "Electric", "Magnetic"]),
        ("WordWarrior", ["Sword1", "Sword2", "Sword3", "Sword4", "Sword5"]),
        ("Tamer", ["Unicorn", "Firebird", "Dragon", "Thermo", "Astro", "Plasma", "Spectrum", "Optics", "Traits"]),
    ];

    /// <summary>True when a fresh ledger holds item <paramref name="item"/> of category <paramref name="category"/>.</summary>
    public static bool HasItem(string category, string item) => FreshItems.Any(c => c.Category == category && c.Items.Contains(item));

    private void generateNewData()
    {
        Dictionary<string, Achievement> Fresh(string category)
        {
            var d = new Dictionary<string, Achievement>();
            foreach (var item in FreshItems.Single(c => c.Category == category).Items)
            {
                addItem(d, item);
            }
            return d;
        }

        Levels = Fresh(nameof(Levels));
        Champion = Fresh(nameof(Champion));
        Explorer = Fresh(nameof(Explorer));
        Scientist = Fresh(nameof(Scientist));
        WordWarrior = Fresh(nameof(WordWarrior));
        Tamer = Fresh(nameof(Tamer));
    }

    private static void addItem(Dictionary<string, Achievement> d, string s) => d.Add(s, new Achievement(s, false, -1.0));
}
