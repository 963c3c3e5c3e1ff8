/*
 * Checks how a component name written in a scene file is turned into a class. Names pairs a name
 * with either the class it must give or the exact error, and the first test runs each row through
 * Find. The second test calls Find from many threads on one fresh ComponentTypes, so that its
 * first lookups can overlap.
 */
using Wondertrail.Platform.Scenes.Data;

namespace Wondertrail.Platform.Tests.Scenes.Data;

public class ComponentTypesTests
{
    /// <summary>
    /// Each row has either a class or an error, with null for the other. Case matters, nested
    /// classes are found by short name or with "+", and a short name shared by two classes is
    /// refused.
    /// </summary>
    public static TheoryData<string, Type?, string?> Names => new()
    {
        { "ValueHolder", typeof(ValueHolder), null },
        { "Wondertrail.Platform.Tests.Scenes.Data.ValueHolder", typeof(ValueHolder), null },
        { "BoxCollider", typeof(Wondertrail.Platform.Physics.BoxCollider), null },
        { "NestedPart", typeof(Holder.NestedPart), null },
        { "Wondertrail.Platform.Tests.Scenes.Data.Holder+NestedPart", typeof(Holder.NestedPart), null },
        { "Wondertrail.Platform.Tests.Scenes.Data.Other.Twin", typeof(Other.Twin), null },
        { "Twin", null, "component name Twin is ambiguous (Wondertrail.Platform.Tests.Scenes.Data.Twin, Wondertrail.Platform.Tests.Scenes.Data.Other.Twin); write the full name" },
        { "NotAComponent", null, "unknown component NotAComponent" },
        { "AbstractPart", null, "unknown component AbstractPart" },
        { "NeedsArgument", null, "unknown component NeedsArgument" },
        { "Holder", null, "unknown component Holder" },
        { "valueholder", null, "unknown component valueholder" },
    };

    [Theory]
    [MemberData(nameof(Names))]
    public void A_component_is_found_by_its_short_or_full_name_and_only_a_component(string name, Type? expected, string? error)
    {
        var types = new ComponentTypes().Register(typeof(ComponentTypesTests).Assembly);

        Assert.Equal(expected, types.Find(name, out var why));
        Assert.Equal(error, why);
    }

    [Fact]
    public void Lookups_from_several_threads_at_once_find_the_same_classes()
    {
        // Register is not called here, so the names must be found without it.
        var types = new ComponentTypes();
        var names = new[] { "ValueHolder", "ClickSource", "ClickTarget", "NestedPart", "BoxCollider" };
        // Eight rounds of five names make 40 lookups. Each index writes only its own slot, so the
        // array needs no lock.
        var found = new Type?[8 * names.Length];
        Parallel.For(0, found.Length, i => found[i] = types.Find(names[i % names.Length], out _));

        for (var i = 0; i < found.Length; i++)
        {
            Assert.Equal(names[i % names.Length], found[i]?.Name);
        }
    }
}
