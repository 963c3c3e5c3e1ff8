using System.Runtime.CompilerServices;
using Wondertrail.Platform;
using Wondertrail.Platform.Storage;
using Wondertrail.Platform.Storage.Nrbf;

namespace Wondertrail.Game.Scripts.State;

/// <summary>
/// What the three ledgers share about their files: the library their classes are named under, the mapping of
/// category dictionaries to the codec's graph, and reading and writing a file in the data folder.
/// </summary>
public static class LedgerFile
{
    /// <summary>The library the save files name for the game's classes.</summary>
    public const string Library = "Assembly-CSharp, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null";

    /// <summary>The largest save file that is read at all.</summary>
    public const int MaxBytes = NrbfReader.MaxBytes;

    // a dictionary read from a file keeps the change counter the file gave it, as the class library's own
    // deserializer restores it; dictionaries filled here count one change per added item
    private static readonly ConditionalWeakTable<object, StrongBox<int>> LoadedVersions = [];

    internal static readonly NrbfMemberType StringType = NrbfMemberType.String.Instance;
    internal static readonly NrbfMemberType BoolType = new NrbfMemberType.Primitive(NrbfPrimitive.Boolean);
    internal static readonly NrbfMemberType DoubleType = new NrbfMemberType.Primitive(NrbfPrimitive.Double);

    /// <summary>The full path of a save file: the data folder's path followed directly by the name ("/Achievements.dat").</summary>
    public static string PathOf(GameRuntime runtime, string fileName) => runtime.Data.Path + fileName;

    internal static NrbfDictionary? ToGraph<T>(Dictionary<string, T>? dict, NrbfClassType valueType, Func<T, NrbfClass> record)
        where T : class
    {
        if (dict is null)
        {
            return null;
        }
        var version = LoadedVersions.TryGetValue(dict, out var box) ? box.Value : dict.Count;
        var capacity = dict.Capacity;
        List<KeyValuePair<string, NrbfClass?>>? pairs = null;
        if (capacity > 0)
        {
            pairs = new List<KeyValuePair<string, NrbfClass?>>(dict.Count);
            foreach (var (key, value) in dict)
            {
                pairs.Add(new(key, value is null ? null : record(value)));
            }
        }
        return new NrbfDictionary(valueType, version, capacity, pairs);
    }

    internal static Dictionary<string, T>? FromGraph<T>(NrbfClass container, string member, NrbfClassType valueType, Func<NrbfClass, T> record)
        where T : class
    {
        if (!container.HasMember(member))
        {
            throw new NrbfFormatException($"'{container.Type.TypeName}' has no category '{member}'");
        }
        switch (container[member])
        {
            case null:
                return null;
            case NrbfDictionary graph when graph.ValueType == valueType:
                if (graph.HashSize < 0 || graph.HashSize > NrbfReader.MaxHashSize)
                {
                    throw new NrbfFormatException($"category '{member}' claims {graph.HashSize} buckets");
                }
                var dict = graph.HashSize > 0 ? new Dictionary<string, T>(graph.HashSize) : [];
                foreach (var (key, value) in graph.Pairs ?? [])
                {
                    if (value is not null && value.Type != valueType)
                    {
                        throw new NrbfFormatException($"item '{key}' of '{member}' is a '{value.Type.TypeName}', not a '{valueType.TypeName}'");
                    }
                    if (!dict.TryAdd(key, value is null ? null! : record(value)))
                    {
                        throw new NrbfFormatException($"category '{member}' holds '{key}' twice");
                    }
                }
                LoadedVersions.AddOrUpdate(dict, new StrongBox<int>(graph.Version));
                return dict;
            case NrbfDictionary graph:
                throw new NrbfFormatException($"category '{member}' holds '{graph.ValueType.TypeName}' items, not '{valueType.TypeName}'");
            default:
                throw new NrbfFormatException($"category '{member}' is not a dictionary");
        }
    }

    internal static NrbfClass Container(NrbfClassType type, params (string Name, NrbfClassType ValueType, NrbfDictionary? Value)[] categories) =>
        new(type, categories.Select(c => new NrbfMember(c.Name, new NrbfMemberType.StringDictionary(c.ValueType), c.Value)));

    /// <summary>Refuses a record whose members are not exactly <paramref name="names"/>, as the class library's deserializer refuses a class whose fields do not match.</summary>
    internal static void ExpectMembers(NrbfClass record, params string[] names)
    {
        var members = record.Members;
        if (members.Count == names.Length)
        {
            var matched = 0;
            foreach (var member in members)
            {
                var at = Array.IndexOf(names, member.Name);
                if (at < 0 || (matched & (1 << at)) != 0)
                {
                    break;
                }
                matched |= 1 << at;
            }
            if (matched == (1 << names.Length) - 1)
            {
                return;
            }
        }
        var unexpected = members.FirstOrDefault(m => Array.IndexOf(names, m.Name) < 0).Name;
        throw new NrbfFormatException(unexpected is not null
            ? $"'{record.Type.TypeName}' has an unexpected member '{unexpected}'"
            : $"member '{names.First(n => members.Count(m => m.Name == n) != 1)}' of '{record.Type.TypeName}' was not found once");
    }

    internal static T Member<T>(NrbfClass record, string name)
    {
        if (!record.TryGetValue(name, out var value))
        {
            throw new NrbfFormatException($"'{record.Type.TypeName}' has no member '{name}'");
        }
        return value switch
        {
            T typed => typed,
            null when default(T) is null => default!,
            var other => throw new NrbfFormatException($"member '{name}' of '{record.Type.TypeName}' is {other?.GetType().Name ?? "null"}, not {typeof(T).Name}"),
        };
    }

    internal static void CheckRoot(NrbfClass root, NrbfClassType expected, params string[] categories)
    {
        if (root.Type != expected)
        {
            throw new NrbfFormatException($"file holds a '{root.Type.TypeName}' of '{root.Type.LibraryName}', not a '{expected.TypeName}'");
        }
        ExpectMembers(root, categories);
    }

    /// <summary>
    /// Reads and maps a save file. Returns false when there is no file, or when the file cannot be read as a
    /// save file: then the reason is logged with the path and the file is set aside under a new name, so the
    /// player's data is never overwritten by the next save and can still be looked at.
    /// </summary>
    public static bool TryRead<T>(GameRuntime runtime, string path, Func<NrbfClass, T> map, out T value) =>
        TryRead(runtime, path, map, out value, out _);

    /// <summary>As <see cref="TryRead{T}(GameRuntime, string, Func{NrbfClass, T}, out T)"/>; <paramref name="setAside"/> is where a damaged file went (null when none was).</summary>
    public static bool TryRead<T>(GameRuntime runtime, string path, Func<NrbfClass, T> map, out T value, out string? setAside)
    {
        value = default!;
        setAside = null;
        var data = runtime.Data;
        if (!data.Exists(path))
        {
            return false;
        }
        try
        {
            var length = data.Length(path);
            if (length > MaxBytes)
            {
                throw new NrbfFormatException($"file is {length} bytes, over the {MaxBytes}-byte limit for save files");
            }
            value = map(NrbfReader.Decode(data.ReadAllBytes(path)));
            return true;
        }
        catch (Exception e)
        {
            // any failure to read the file (a format error, a number out of bounds, an I/O error) is met the same way
            setAside = SetAside(runtime, path);
            runtime.Log.Error($"Save file {path} cannot be read: {e.Message}. It was set aside as {setAside}.");
            return false;
        }
    }

    /// <summary>Fills each category of a ledger with its fresh items, in order, through the ledger's own <c>addItem</c>.</summary>
    internal static void Generate<T>(IReadOnlyList<(string Category, string[] Items)> fresh, Action<Dictionary<string, T>, string> addItem, Action<string, Dictionary<string, T>> setCategory)
    {
        foreach (var (category, items) in fresh)
        {
            var d = new Dictionary<string, T>();
            foreach (var item in items)
            {
                addItem(d, item);
            }
            setCategory(category, d);
        }
    }

    /// <summary>
    /// After a damaged file was set aside at wake: the ledger starts as a new game's would for that one file (gems
    /// and the other files stay as they are), saves it so play goes on, and the player is told where the old file went.
    /// </summary>
    internal static void StartFresh(GameRuntime runtime, string data, string aside, string what, Action generate, Action save)
    {
        runtime.Log.Warning($"{data} starts fresh after a damaged file was set aside");
        generate();
        save();
        TellSetAside(runtime, aside, what);
    }

    /// <summary>
    /// Tells the player, in the window, that a damaged save was put aside and that play goes on with a fresh one;
    /// <paramref name="what"/> names what starts fresh ("achievements", "unlocks", "answers").
    /// </summary>
    public static void TellSetAside(GameRuntime runtime, string aside, string what) =>
        StorageTrouble.Tell(runtime, $"A damaged save file was put aside as {aside}. Your {what} start fresh, and the game goes on.");

    /// <summary>
    /// Maps a decoded file onto the ledger container its root names, so that every check a ledger makes while
    /// loading is made here too; returns the container's class name.
    /// </summary>
    /// <exception cref="NrbfFormatException">The file is not one of the three save files, or not of their shape.</exception>
    public static string Check(NrbfClass root)
    {
        switch (root.Type.TypeName)
        {
            case "SavedAchievements":
                SavedAchievements.FromGraph(root);
                break;
            case "SavedPurchases":
                SavedPurchases.FromGraph(root);
                break;
            case "ResponseTracker+SavedAnswers":
                ResponseTracker.SavedAnswers.FromGraph(root);
                break;
            default:
                throw new NrbfFormatException($"file holds a '{root.Type.TypeName}', which is none of the save files' classes");
        }
        return root.Type.TypeName;
    }

    /// <summary>
    /// Encodes the graph and replaces the file atomically: a crash leaves the old file or the new one, never a
    /// damaged one. A disk that is full or read-only is reported to the player and the console and the call
    /// returns false: the ledger keeps its state in memory and the next save writes all of it.
    /// </summary>
    public static bool Write(GameRuntime runtime, string path, NrbfClass graph)
    {
        try
        {
            runtime.Data.WriteAllBytesAtomic(path, NrbfEncoder.Encode(graph));
            return true;
        }
        catch (Exception e) when (StorageTrouble.IsWriteFailure(e))
        {
            StorageTrouble.CannotWrite(runtime, runtime.Data.Path, e);
            return false;
        }
    }

    /// <summary>
    /// The record of item <paramref name="name"/> in category <paramref name="type"/>, through the ledger's index.
    /// An item of the ledger's fresh data that is missing (its category never generated, the item dropped from a
    /// damaged file, a null record) is mended: it is added fresh, with a warning, and the ledger is saved when it
    /// has a file (a ledger without one, before the first new game, is mended in memory only, so stored files stay
    /// as they are). A name that is not part of the ledger at all fails with <see cref="LedgerKeyException"/>.
    /// </summary>
    internal static T Lookup<T>(
        GameRuntime runtime,
        string ledger,
        Dictionary<string, Dictionary<string, T>?> index,
        IReadOnlyList<(string Category, string[] Items)> fresh,
        Func<string, T> freshItem,
        Action<string, Dictionary<string, T>> setCategory,
        string path,
        Action save,
        string type,
        string name)
        where T : class
    {
        if (!index.TryGetValue(type, out var category))
        {
            throw new LedgerKeyException(ledger, type, name, "no such category");
        }
        if (category is not null && category.TryGetValue(name, out var found) && found is not null)
        {
            return found;
        }
        var items = fresh.FirstOrDefault(f => f.Category == type).Items;
        if (items is null || Array.IndexOf(items, name) < 0)
        {
            throw new LedgerKeyException(ledger, type, name, category is null ? "the category holds no data" : "no such item");
        }
        if (category is null)
        {
            category = [];
            foreach (var item in items)
            {
                category.Add(item, freshItem(item));
            }
            index[type] = category;
            setCategory(type, category);
            runtime.Log.Warning($"{ledger}: category \"{type}\" held no data; it starts fresh");
        }
        else
        {
            category[name] = freshItem(name);
            runtime.Log.Warning($"{ledger}: item \"{name}\" of category \"{type}\" was missing; it starts fresh");
        }
        if (runtime.Data.Exists(path))
        {
            save();
        }
        return category[name];
    }

    private static string SetAside(GameRuntime runtime, string path)
    {
        for (var n = 1; n < 1000; n++)
        {
            var aside = path + ".damaged-" + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (!runtime.Data.Exists(aside))
            {
                runtime.Data.Move(path, aside);
                return aside;
            }
        }
        throw new IOException($"{path} has been set aside 999 times already");
    }
}
