using Wondertrail.Platform.Storage.Nrbf;

namespace Wondertrail.Game.Scripts.State;

/// <summary>The content of "/Achievements.dat": the achievement ledger's six categories.</summary>
public class SavedAchievements
{
    internal static readonly NrbfClassType Type = new("SavedAchievements", LedgerFile.Library);

    public Dictionary<string, Achievement>? Levels;
    public Dictionary<string, Achievement>? Champion;
    public Dictionary<string, Achievement>? Explorer;
    public Dictionary<string, Achievement>? Scientist;
    public Dictionary<string, Achievement>? WordWarrior;
    public Dictionary<string, Achievement>? Tamer;

    internal NrbfClass ToGraph() => LedgerFile.Container(Type,
        (nameof(Levels), Achievement.Type, Map(Levels)),
        (nameof(Champion), Achievement.Type, Map(Champion)),
        (nameof(Explorer), Achievement.Type, Map(Explorer)),
        (nameof(Scientist), Achievement.Type, Map(Scientist)),
        (nameof(WordWarrior), Achievement.Type, Map(WordWarrior)),
        (nameof(Tamer), Achievement.Type, Map(Tamer)));

    internal static SavedAchievements FromGraph(NrbfClass root)
    {
        LedgerFile.CheckRoot(root, Type, nameof(Levels), nameof(Champion), nameof(Explorer), nameof(Scientist), nameof(WordWarrior), nameof(Tamer));
        return new SavedAchievements
        {
            Levels = Read(root, nameof(Levels)),
            Champion = Read(root, nameof(Champion)),
            Explorer = Read(root, nameof(Explorer)),
            Scientist = Read(root, nameof(Scientist)),
            WordWarrior = Read(root, nameof(WordWarrior)),
            Tamer = Read(root, nameof(Tamer)),
        };
    }

    private static NrbfDictionary? Map(Dictionary<string, Achievement>? d) => LedgerFile.ToGraph(d, Achievement.Type, a => a.ToGraph());

    private static Dictionary<string, Achievement>? Read(NrbfClass root, string member) =>
        LedgerFile.FromGraph(root, member, Achievement.Type, Achievement.FromGraph);
}
