using Wondertrail.Platform.Storage.Nrbf;

namespace Wondertrail.Game.Scripts.State;

/// <summary>The content of "/Purchases.dat": the unlock ledger's six categories.</summary>
public class SavedPurchases
{
    internal static readonly NrbfClassType Type = new("SavedPurchases", LedgerFile.Library);

    public Dictionary<string, GemPurchase>? Champion;
    public Dictionary<string, GemPurchase>? Explorer;
    public Dictionary<string, GemPurchase>? Scientist;
    public Dictionary<string, GemPurchase>? SpeedRunner;
    public Dictionary<string, GemPurchase>? WordWarrior;
    public Dictionary<string, GemPurchase>? Tamer;

    internal NrbfClass ToGraph() => LedgerFile.Container(Type,
        (nameof(Champion), GemPurchase.Type, Map(Champion)),
        (nameof(Explorer), GemPurchase.Type, Map(Explorer)),
        (nameof(Scientist), GemPurchase.Type, Map(Scientist)),
        (nameof(SpeedRunner), GemPurchase.Type, Map(SpeedRunner)),
        (nameof(WordWarrior), GemPurchase.Type, Map(WordWarrior)),
        (nameof(Tamer), GemPurchase.Type, Map(Tamer)));

    internal static SavedPurchases FromGraph(NrbfClass root)
    {
        LedgerFile.CheckRoot(root, Type, nameof(Champion), nameof(Explorer), nameof(Scientist), nameof(SpeedRunner), nameof(WordWarrior), nameof(Tamer));
        return new SavedPurchases
        {
            Champion = Read(root, nameof(Champion)),
            Explorer = Read(root, nameof(Explorer)),
            Scientist = Read(root, nameof(Scientist)),
            SpeedRunner = Read(root, nameof(SpeedRunner)),
            WordWarrior = Read(root, nameof(WordWarrior)),
            Tamer = Read(root, nameof(Tamer)),
        };
    }

    private static NrbfDictionary? Map(Dictionary<string, GemPurchase>? d) => LedgerFile.ToGraph(d, GemPurchase.Type, p => p.ToGraph());

    private static Dictionary<string, GemPurchase>? Read(NrbfClass root, string member) =>
        LedgerFile.FromGraph(root, member, GemPurchase.Type, GemPurchase.FromGraph);
}
