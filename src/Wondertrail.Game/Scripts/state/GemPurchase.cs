/*
 * Carries one unlockable's purchase flag between memory and its NRBF record. ToGraph and FromGraph
 * mirror each other, so a new field belongs in both, including the list of expected members.
 */
using Wondertrail.Platform.Storage.Nrbf;

namespace Wondertrail.Game.Scripts.State;

/// <summary>One unlockable: its name (equal to its key) and whether gems have bought it.</summary>
public class GemPurchase
{
    internal static readonly NrbfClassType Type = new("GemPurchase", LedgerFile.Library);

    public string name;
    public bool purchase_val;

    public GemPurchase(string _name, bool _purchase_val)
    {
        name = _name;
        purchase_val = _purchase_val;
    }

    internal NrbfClass ToGraph() => new(Type,
    [
        new NrbfMember(nameof(name), LedgerFile.StringType, name),
        new NrbfMember(nameof(purchase_val), LedgerFile.BoolType, purchase_val),
    ]);

    internal static GemPurchase FromGraph(NrbfClass record)
    {
        // The member names are checked before the values are read; they follow the C# field names,
        // so a rename changes the stored format.
        LedgerFile.ExpectMembers(record, nameof(name), nameof(purchase_val));
        return new(
            LedgerFile.Member<string>(record, nameof(name)),
            LedgerFile.Member<bool>(record, nameof(purchase_val)));
    }
}
