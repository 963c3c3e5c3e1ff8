namespace Wondertrail.Game.Scripts.State;

/// <summary>A ledger asked for a category or item it does not hold; the calling handler stops before it changes anything.</summary>
public sealed class LedgerKeyException(string ledger, string type, string name, string why)
    : KeyNotFoundException($"{ledger}: no item \"{name}\" in category \"{type}\" ({why})")
{
    /// <summary>The category asked for.</summary>
    public string Type { get; } = type;

    /// <summary>The item asked for.</summary>
    public string Name { get; } = name;
}
