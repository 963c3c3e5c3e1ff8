/*
 * Holds one achievement in memory and converts it to and from the NRBF record that
 * AchievementTracker saves. ToGraph writes the three fields, and FromGraph names the same three to
 * rebuild the item, so a field added to one must be added to the other.
 */
using Wondertrail.Platform.Storage.Nrbf;

namespace Wondertrail.Game.Scripts.State;

/// <summary>One achievement item: its name (equal to its key), whether it is completed, and a value (−1: none).</summary>
public class Achievement
{
    internal static readonly NrbfClassType Type = new("Achievement", LedgerFile.Library);

    public string name;
    public bool completed;
    public double val;

    public Achievement(string _name, bool _completed, double _val)
    {
        name = _name;
        completed = _completed;
        val = _val;
    }

    /// <summary>
    /// The stored member names come from nameof, so renaming a field also changes what is written
    /// and what FromGraph looks for.
    /// </summary>
    internal NrbfClass ToGraph() => new(Type,
    [
        new NrbfMember(nameof(name), LedgerFile.StringType, name),
        new NrbfMember(nameof(completed), LedgerFile.BoolType, completed),
        new NrbfMember(nameof(val), LedgerFile.DoubleType, val),
    ]);

    internal static Achievement FromGraph(NrbfClass record)
    {
        LedgerFile.ExpectMembers(record, nameof(name), nameof(completed), nameof(val));
        return new(
            LedgerFile.Member<string>(record, nameof(name)),
            LedgerFile.Member<bool>(record, nameof(completed)),
            LedgerFile.Member<double>(record, nameof(val)));
    }
}
