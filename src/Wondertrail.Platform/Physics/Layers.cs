namespace Wondertrail.Platform.Physics;

/// <summary>
/// The project's layer table: names for the 32 object layers and masks for ray casts. Objects carry a layer number
/// (<see cref="Scenes.GameObject.Layer"/>); a mask has bit N set for layer N.
/// </summary>
public static class Layers
{
    /// <summary>The layer every new object starts on.</summary>
    public const int Default = 0;

    /// <summary>Objects drawn with transparency effects.</summary>
    public const int TransparentFX = 1;

    /// <summary>Objects ray casts never hit unless asked for by mask.</summary>
    public const int IgnoreRaycast = 2;

    /// <summary>Water surfaces.</summary>
    public const int Water = 4;

    /// <summary>User-interface objects.</summary>
    public const int UI = 5;

    /// <summary>Walkable ground: the pet's ground check casts against it.</summary>
    public const int Ground = 8;

    /// <summary>The player's pet.</summary>
    public const int Player = 9;

    /// <summary>Trigger zones of encounters and lessons.</summary>
    public const int Zone = 10;

    /// <summary>A mask with every layer.</summary>
    public const int All = ~0;

    private static readonly string[] Names = BuildNames();

    /// <summary>The layer number of a name, or -1 when the table has no such layer.</summary>
    public static int NameToLayer(string name) => Array.IndexOf(Names, name);

    /// <summary>The name of a layer number, or "" for an unnamed or out-of-range layer.</summary>
    public static string LayerToName(int layer) => layer is >= 0 and < 32 ? Names[layer] : string.Empty;

    /// <summary>The mask of the named layers; unknown names add nothing.</summary>
    public static int GetMask(params string[] names)
    {
        var mask = 0;
        foreach (var name in names)
        {
            var layer = NameToLayer(name);
            if (layer >= 0)
            {
                mask |= 1 << layer;
            }
        }

        return mask;
    }

    /// <summary>The mask of one layer number.</summary>
    public static int MaskOf(int layer) => layer is >= 0 and < 32 ? 1 << layer : 0;

    /// <summary>True when <paramref name="layer"/> is in <paramref name="mask"/>.</summary>
    public static bool Contains(int mask, int layer) => (mask & MaskOf(layer)) != 0;

    private static string[] BuildNames()
    {
        var names = Enumerable.Repeat(string.Empty, 32).ToArray();
        names[Default] = "Default";
        names[TransparentFX] = "TransparentFX";
        names[IgnoreRaycast] = "Ignore Raycast";
        names[Water] = "Water";
        names[UI] = "UI";
        names[Ground] = "Ground";
        names[Player] = "Player";
        names[Zone] = "Zone";
        return names;
    }
}
