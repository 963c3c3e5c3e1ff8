using Wondertrail.Platform.Storage.Nrbf;

namespace Wondertrail.Game.Scripts.State;

/// <summary>The content of "/Achievements.dat": the achievement ledger's six categories.</summary>
public class SavedAchievements
{
    internal static readonly NrbfClassType Type = new("SavedAchievements", LedgerFile.Library);

    /// <summary>The categories by name, in file order.</summary>
    public Dictionary<string, Dictionary<string, Achievement>?> Categories = [];

    internal NrbfClass ToGraph() => AchievementTracker.Table.ToGraph(Categories);

    internal static SavedAchievements FromGraph(NrbfClass root) => new() { Categories = AchievementTracker.Table.FromGraph(root) };
}
