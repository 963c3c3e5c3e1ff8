using System.Reflection;
using Wondertrail.Platform.Storage.Nrbf;

namespace Wondertrail.Game.Scripts.State;

/// <summary>
/// One ledger's categories, written once: their names and fresh items in the order its file keeps them, the
/// tracker's public fields that hold them (found by those names when the table is made, so a name without its
/// field fails at once), and the codec of the file's container record. The tracker's load, save, index and fresh
/// start and the container's encode and decode all read it.
/// </summary>
/// <typeparam name="TTracker">The tracker whose fields hold the categories.</typeparam>
/// <typeparam name="TRecord">The record of one item.</typeparam>
internal sealed class LedgerTable<TTracker, TRecord>
    where TRecord : class
{
    private readonly NrbfClassType container;
    private readonly NrbfClassType record;
    private readonly Func<TRecord, NrbfClass> encode;
    private readonly Func<NrbfClass, TRecord> decode;
    private readonly FieldInfo[] fields;

    public LedgerTable(NrbfClassType container, NrbfClassType record, Func<TRecord, NrbfClass> encode, Func<NrbfClass, TRecord> decode, IReadOnlyList<(string Category, string[] Items)> fresh)
    {
        (this.container, this.record, this.encode, this.decode, Fresh) = (container, record, encode, decode, fresh);
        Names = [.. fresh.Select(c => c.Category)];
        fields = [.. Names.Select(n => typeof(TTracker).GetField(n, BindingFlags.Public | BindingFlags.Instance) is { } f && f.FieldType == typeof(Dictionary<string, TRecord>)
            ? f
            : throw new InvalidOperationException($"{typeof(TTracker).Name} has no category field {n}"))];
    }

    /// <summary>Each category's items in the order a new game adds them.</summary>
    public IReadOnlyList<(string Category, string[] Items)> Fresh { get; }

    /// <summary>The category names, in file order.</summary>
    public string[] Names { get; }

    /// <summary>The tracker's categories by name, in file order.</summary>
    public Dictionary<string, Dictionary<string, TRecord>?> Read(TTracker tracker) =>
        fields.ToDictionary(f => f.Name, f => (Dictionary<string, TRecord>?)f.GetValue(tracker), StringComparer.Ordinal);

    /// <summary>Puts every category into the tracker's fields.</summary>
    public void Write(TTracker tracker, IReadOnlyDictionary<string, Dictionary<string, TRecord>?> categories)
    {
        foreach (var f in fields)
        {
            f.SetValue(tracker, categories.GetValueOrDefault(f.Name));
        }
    }

    /// <summary>Puts one category into the tracker's field of that name.</summary>
    public void Set(TTracker tracker, string category, Dictionary<string, TRecord> items) => fields[Array.IndexOf(Names, category)].SetValue(tracker, items);

    /// <summary>The file's container record of the categories.</summary>
    public NrbfClass ToGraph(IReadOnlyDictionary<string, Dictionary<string, TRecord>?> categories) =>
        LedgerFile.Container(container, [.. Names.Select(n => (n, record, LedgerFile.ToGraph(categories.GetValueOrDefault(n), record, encode)))]);

    /// <summary>The categories of the file's container record; throws when the record is not this ledger's.</summary>
    public Dictionary<string, Dictionary<string, TRecord>?> FromGraph(NrbfClass root)
    {
        LedgerFile.CheckRoot(root, container, Names);
        return Names.ToDictionary(n => n, n => LedgerFile.FromGraph(root, n, record, decode), StringComparer.Ordinal);
    }
}
