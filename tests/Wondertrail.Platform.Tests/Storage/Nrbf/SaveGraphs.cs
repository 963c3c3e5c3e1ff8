/*
 * Builds the object graphs that the codec tests encode and compare. Schema ties each class to its
 * ordered members, and the item methods supply the names of each category. Ledger joins the two by
 * position: it makes a record for each item, a dictionary for each category and a container around
 * them, and LedgerFiles runs it for three save files in fresh, mixed and null form.
 * StandardFormatter emits its classes from the same Schema, so a change there reaches both
 * writers. The static fields initialise in textual order, so the class and member types must stay
 * above Schema.
 */
using Wondertrail.Platform.Storage.Nrbf;

namespace Wondertrail.Platform.Tests.Storage.Nrbf;

/// <summary>
/// The three save files' classes and graphs, built the way the game builds them: an item's key and its
/// record's name are one string object, names written as literals are shared between categories, names made
/// by a loop ("Scene" + n) are new strings each time.
/// </summary>
internal static class SaveGraphs
{
    /// <summary>
    /// StandardFormatter parses this name to recognise its emitted assembly, so the two must agree.
    /// NrbfMalformedTests also relies on its length, 70 characters, fitting a one-byte prefix; from
    /// 128 on it would take two.
    /// </summary>
    public const string Library = "Assembly-CSharp, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null";

    public static readonly NrbfClassType Achievement = new("Achievement", Library);
    public static readonly NrbfClassType GemPurchase = new("GemPurchase", Library);
    /// <summary>
    /// The plus sign parts the outer class from the nested one. StandardFormatter splits on it to
    /// emit a real nested type.
    /// </summary>
    public static readonly NrbfClassType CorrectAnswer = new("ResponseTracker+CorrectAnswer", Library);
    public static readonly NrbfClassType SavedAchievements = new("SavedAchievements", Library);
    public static readonly NrbfClassType SavedPurchases = new("SavedPurchases", Library);
    public static readonly NrbfClassType SavedAnswers = new("ResponseTracker+SavedAnswers", Library);

    private static readonly NrbfMemberType Str = NrbfMemberType.String.Instance;
    private static readonly NrbfMemberType Bool = new NrbfMemberType.Primitive(NrbfPrimitive.Boolean);
    private static readonly NrbfMemberType Dbl = new NrbfMemberType.Primitive(NrbfPrimitive.Double);

    /// <summary>
    /// Position matters in these three arrays: it sets the member order in Schema and picks the row
    /// of the matching item method. AchievementCategories[1], "Champion", gets the row "Map",
    /// "EscapeRoom".
    /// </summary>
    public static readonly string[] AchievementCategories = ["Levels", "Champion", "Explorer", "Scientist", "WordWarrior", "Tamer"];
    public static readonly string[] PurchaseCategories = ["Champion", "Explorer", "Scientist", "SpeedRunner", "WordWarrior", "Tamer"];
    public static readonly string[] AnswerCategories =
        ["Poppy", "Salmon", "Bee", "Sound", "PetFly", "Magnetics", "AstroPhysics", "ThermoD", "Plasma", "GeoPhysics", "BioPhysics", "Electric", "Nuclear", "Optics", "Spectrum"];

    /// <summary>Every class the save files use, with its members in declaration order.</summary>
    public static readonly IReadOnlyDictionary<NrbfClassType, (string Name, NrbfMemberType Type)[]> Schema =
        new Dictionary<NrbfClassType, (string, NrbfMemberType)[]>
        {
            // The third member is what makes Ledger pass a value: it tests for a schema length of
            // 3.
            [Achievement] = [("name", Str), ("completed", Bool), ("val", Dbl)],
            [GemPurchase] = [("name", Str), ("purchase_val", Bool)],
            [CorrectAnswer] = [("name", Str), ("answer_val", Bool)],
            [SavedAchievements] = [.. AchievementCategories.Select(c => (c, (NrbfMemberType)new NrbfMemberType.StringDictionary(Achievement)))],
            [SavedPurchases] = [.. PurchaseCategories.Select(c => (c, (NrbfMemberType)new NrbfMemberType.StringDictionary(GemPurchase)))],
            [SavedAnswers] = [.. AnswerCategories.Select(c => (c, (NrbfMemberType)new NrbfMemberType.StringDictionary(CorrectAnswer)))],
        };

    /// <summary>
    /// Being a method, it makes new "Scene" and "Sword" strings on each call, while the literals
    /// stay the same interned objects throughout the process.
    /// </summary>
    public static string[][] AchievementItems() =>
    [
        [.. Enumerable.Range(1, 5).Select(i => "Scene" + i)],
        ["Map", "EscapeRoom"],
        ["Map", "EscapeRoom", "GeoPhysics", "NuclearPhysics", "BioPhysics", "Sound", "EcoSystem", "SalmonCycle", "PoppyCycle"],
        ["Motion", "Design", "Flight", "Electric", "Magnetic"],
        [.. Enumerable.Range(1, 5).Select(i => "Sword" + i)],
        ["Unicorn", "Firebird", "Dragon", "Thermo", "Astro", "Plasma", "Spectrum", "Optics", "Traits"],
    ];

    /// <summary>
    /// The fourth row alternates its names, Flag1, Hint1, Flag2, Hint2 and so on, ten in all. The
    /// last row has 16 items, the largest category here, and needs 17 buckets.
    /// </summary>
    public static string[][] PurchaseItems() =>
    [
        ["Map", "Escape"],
        ["Map", "Escape", "Biophysics", "Geophysics", "Nuclearphysics", "Sound", "Bee", "Salmon", "Poppy"],
        ["Motion", "Design", "Flight", "Electric", "Magnetic"],
        [.. Enumerable.Range(1, 5).SelectMany(i => new[] { "Flag" + i, "Hint" + i })],
        [.. Enumerable.Range(1, 5).Select(i => "Sword" + i)],
        ["FlyingHelmet", "Unicorn", "Firebird", "Dragon", "Thermo", "Astro", "Plasma", "Spectrum", "Optics", "Traits", "UniFace", "BirdFace", "DragonFace", "DragonDance", "BirdDance", "UniDance"],
    ];

    /// <summary>
    /// The rows hold two to five items, so their dictionaries have 3 buckets (up to three items) or
    /// 7 (four or five).
    /// </summary>
    public static string[][] AnswerItems() =>
    [
        ["Fall", "True Leaf", "Chemical", "Oxygen"],
        ["Ocean", "Sediment", "Estuary"],
        ["Worker", "1100", "18kg"],
        ["Ultrasound", "50,000 Hz", "10 MHz", "Compress"],
        ["Law #1", "Thrust", "Law #2", "Law #3"],
        ["(+-)charge", "Tip(+)", "Base(-)"],
        ["Two", "Hydrogen", "4 nucleons", "electrons", "neutrons"],
        ["Law0", "Lower", "Transfer", "1-Way"],
        ["P > E", "Swind(+)", "Nitrogen"],
        ["Salt Water", "Tide", "Down", "Warm"],
        ["Freshwater", "hydrogen sulfide", "sound waves"],
        ["(+,-)", "Electron(-)"],
        ["weak", "atom", "photon"],
        ["concave", "2 Convex", "Converge", "Orange"],
        ["Separates", "Electro-Mag", "Slows", "More"],
    ];

    // the first primes of the class library's size table that its dictionary grows through
    private static readonly int[] Primes = [3, 7, 11, 17, 23, 29, 37, 47, 59, 71, 89, 107, 131, 163, 197, 239, 293, 353, 431];

    /// <summary>The bucket count the class library's dictionary has after <paramref name="count"/> additions to an empty one.</summary>
    public static int HashSizeAfterAdds(int count)
    {
        // A dictionary that never received an item has no buckets yet. Filled matches this by
        // passing null instead of an empty pair list.
        if (count == 0)
        {
            return 0;
        }
        // The first addition allocates 3 buckets, and a full table grows only when one more item
        // arrives, so a count equal to the size leaves it alone.
        var size = 3;
        while (size < count)
        {
            // Growth takes the first listed prime that is at least double the size. For 16 items
            // it goes 3, 7, 17: doubling 7 gives 14, which skips 11. The list carries this up to
            // 431 items; beyond that First finds no prime and throws.
            size = Primes.First(p => p >= 2 * size);
        }
        return size;
    }

    /// <summary>
    /// Values are matched to the schema by position, so val must be given for a class with three
    /// members and left null for one with two. Without it, a three-member class would index past
    /// the end of the values.
    /// </summary>
    public static NrbfClass Record(NrbfClassType type, string? name, bool flag, double? val = null)
    {
        var schema = Schema[type];
        var values = val is null ? new object?[] { name, flag } : [name, flag, val.Value];
        return new NrbfClass(type, schema.Select((m, i) => new NrbfMember(m.Name, m.Type, values[i])));
    }

    /// <summary>A dictionary filled by additions to an empty one, as the game fills a fresh category.</summary>
    public static NrbfDictionary Filled(NrbfClassType valueType, IReadOnlyList<KeyValuePair<string, NrbfClass?>> pairs) =>
        new(valueType, pairs.Count, HashSizeAfterAdds(pairs.Count), pairs.Count == 0 ? null : pairs);

    /// <summary>
    /// Needs at least one entry per member of the class, in schema order. A null entry becomes a
    /// member whose value is null, which differs from an empty dictionary.
    /// </summary>
    public static NrbfClass Container(NrbfClassType type, IReadOnlyList<NrbfDictionary?> categories)
    {
        var schema = Schema[type];
        return new NrbfClass(type, schema.Select((m, i) => new NrbfMember(m.Name, m.Type, categories[i])));
    }

    /// <summary>
    /// A ledger file: each category fresh, then <paramref name="change"/> applied to (category index, item index)
    /// to give the flag and value of each record; categories listed in <paramref name="nullCategories"/> are null.
    /// </summary>
    public static NrbfClass Ledger(
        NrbfClassType container,
        NrbfClassType record,
        string[][] items,
        Func<int, int, (bool Flag, double Val)>? change = null,
        ISet<int>? nullCategories = null)
    {
        // For two-member records the number that change returns is dropped.
        var withVal = Schema[record].Length == 3;
        var categories = new List<NrbfDictionary?>();
        for (var c = 0; c < items.Length; c++)
        {
            if (nullCategories?.Contains(c) == true)
            {
                // The null keeps its place in the list; leaving it out would shift later
                // categories onto the wrong members.
                categories.Add(null);
                continue;
            }
            var pairs = new List<KeyValuePair<string, NrbfClass?>>();
            for (var i = 0; i < items[c].Length; i++)
            {
                // One variable serves as both key and record name, so both refer to the same
                // string object and a writer can store the second as a back reference.
                var name = items[c][i];
                // Without a change function the Invoke yields null and each record gets false and
                // -1.0.
                var (flag, val) = change?.Invoke(c, i) ?? (false, -1.0);
                pairs.Add(new(name, Record(record, name, flag, withVal ? val : null)));
            }
            categories.Add(Filled(record, pairs));
        }
        return Container(container, categories);
    }

    /// <summary>
    /// The graphs are built lazily and anew for each enumeration, so taking the first match builds
    /// only the graphs up to it.
    /// </summary>
    public static IEnumerable<(string Name, NrbfClass Graph)> LedgerFiles()
    {
        // Fifteen indices cover the largest container; for those with six categories the surplus
        // is never looked up.
        var all = new HashSet<int>(Enumerable.Range(0, 15));
        // Category 1, item 2 gives true, since 3 divides by 3, and 10.5 + 2 = 12.5, since 9 leaves
        // 1 over 4. Category 0, item 0 gives true and -1.0.
        static (bool, double) Mixed(int c, int i) => ((c + i) % 3 == 0, (c * 7 + i) % 4 == 0 ? -1.0 : c * 10.5 + i);

        yield return ("achievements-fresh", Ledger(SavedAchievements, Achievement, AchievementItems()));
        // The three mixed files put their null category in different places: here in the middle,
        // in purchases first and in answers last.
        yield return ("achievements-mixed", Ledger(SavedAchievements, Achievement, AchievementItems(), Mixed, new HashSet<int> { 3 }));
        yield return ("achievements-null", Ledger(SavedAchievements, Achievement, AchievementItems(), nullCategories: all));
        yield return ("purchases-fresh", Ledger(SavedPurchases, GemPurchase, PurchaseItems()));
        yield return ("purchases-mixed", Ledger(SavedPurchases, GemPurchase, PurchaseItems(), Mixed, new HashSet<int> { 0 }));
        yield return ("purchases-null", Ledger(SavedPurchases, GemPurchase, PurchaseItems(), nullCategories: all));
        yield return ("answers-fresh", Ledger(SavedAnswers, CorrectAnswer, AnswerItems()));
        yield return ("answers-mixed", Ledger(SavedAnswers, CorrectAnswer, AnswerItems(), Mixed, new HashSet<int> { 14 }));
        yield return ("answers-null", Ledger(SavedAnswers, CorrectAnswer, AnswerItems(), nullCategories: all));
    }
}
