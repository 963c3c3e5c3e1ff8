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
        Achievements = Table.Read(this);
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

    private Achievement Lookup(string type, string name) =>
        LedgerFile.Lookup(Runtime, "achievement ledger", Achievements, FreshItems, s => new Achievement(s, false, -1.0), SetCategory, FilePath, SaveAchievements, type, name);

    private void LoadAchievements()
    {
        if (LedgerFile.TryRead(Runtime, FilePath, SavedAchievements.FromGraph, out var saved, out var aside))
        {
            Table.Write(this, saved.Categories);
            Runtime.Log.Info("Achievements loaded!");
            return;
        }
        if (aside is not null)
        {
            LedgerFile.StartFresh(Runtime, "Achievement data", aside, "achievements", generateNewData, SaveAchievements);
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
        var saved = new SavedAchievements { Categories = Table.Read(this) };
        if (LedgerFile.Write(Runtime, FilePath, saved.ToGraph()))
        {
            Runtime.Log.Info("Achievements saved!");
        }
    }

    /// <summary>Each category's items in the order a new game adds them.</summary>
    public static readonly (string Category, string[] Items)[] FreshItems =
    [
        ("Levels", [.. Enumerable.Range(1, 5).Select(i => "Scene" + i)]),
        ("Champion", ["Map", "EscapeRoom"]),
        ("Explorer", ["Map", "EscapeRoom", "GeoPhysics", "NuclearPhysics", "BioPhysics", "Sound", "EcoSystem", "SalmonCycle", "PoppyCycle"]),
        ("Scientist", ["Motion", "Design", "Flight", "Electric", "Magnetic"]),
        ("WordWarrior", [.. Enumerable.Range(1, 5).Select(i => "Sword" + i)]),
        ("Tamer", ["Unicorn", "Firebird", "Dragon", "Thermo", "Astro", "Plasma", "Spectrum", "Optics", "Traits"]),
    ];

    /// <summary>The ledger's one table: its categories and their fresh items, in file order.</summary>
    internal static readonly LedgerTable<AchievementTracker, Achievement> Table = new(SavedAchievements.Type, Achievement.Type, r => r.ToGraph(), Achievement.FromGraph, FreshItems);

    /// <summary>True when a fresh ledger holds item <paramref name="item"/> of category <paramref name="category"/>.</summary>
    public static bool HasItem(string category, string item) => FreshItems.Any(c => c.Category == category && c.Items.Contains(item));

    private void generateNewData() => LedgerFile.Generate<Achievement>(FreshItems, addItem, SetCategory);

    private void SetCategory(string category, Dictionary<string, Achievement> d) => Table.Set(this, category, d);

    private static void addItem(Dictionary<string, Achievement> d, string s) => d.Add(s, new Achievement(s, false, -1.0));
}
