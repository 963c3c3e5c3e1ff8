using Wondertrail.Platform.Storage.Nrbf;

namespace Wondertrail.Game.Scripts.State;

/// <summary>The content of "/Purchases.dat": the unlock ledger's six categories.</summary>
public class SavedPurchases
{
    internal static readonly NrbfClassType Type = new("SavedPurchases", LedgerFile.Library);

    /// <summary>The categories by name, in file order.</summary>
    public Dictionary<string, Dictionary<string, GemPurchase>?> Categories = [];

    internal NrbfClass ToGraph() => PurchaseTracker.Table.ToGraph(Categories);

    internal static SavedPurchases FromGraph(NrbfClass root) => new() { Categories = PurchaseTracker.Table.FromGraph(root) };
}
