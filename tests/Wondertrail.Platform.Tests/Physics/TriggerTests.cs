/*
 * Checks when zones and solid contacts report to the objects involved, by comparing a journal that
 * the probes in a scene share. Slide prepares a body that crosses a zone, used with the collider
 * on the body itself or on a child; the other tests build their own scenes. Objects are placed and
 * probed inside the build action, then Steps runs a known number of fixed steps and the journal is
 * compared. Some tests clear the journal between phases, so that the next comparison sees new
 * lines only.
 */
using System.Numerics;
using Wondertrail.Platform.Physics;
using static Wondertrail.Platform.Tests.Physics.PhysicsFixture;

namespace Wondertrail.Platform.Tests.Physics;

public sealed class TriggerTests
{
    /// <summary>A pet-like body sliding along X at 5 m/s through a zone 2 m wide centred at x = 3.</summary>
    private static (Testing.Harness Game, List<string> Journal) Slide(bool childCollider = false)
    {
        var journal = new List<string>();
        var game = Start(s =>
        {
            var zone = Zone(s, "Zone", new Vector3(3, 0, 0), new Vector3(2, 2, 2));
            Probe(zone, journal, "zone");
            var pet = s.Create("Pet");
            pet.Tag = "Player";
            var body = pet.AddComponent<Rigidbody>();
            body.UseGravity = false;
            body.Velocity = new Vector3(5, 0, 0);
            Probe(pet, journal, "pet");
            // The collider goes on the pet itself, or on a child that has no Rigidbody of its own,
            // so that the body and the shape are different objects.
            var shapeHolder = pet;
            if (childCollider)
            {
                shapeHolder = s.Create("Feet", pet);
                // The lowered box spans y = -0.5 to 0, still inside the zone's -1 to 1, so the
                // child crosses the zone like the plain pet does.
                shapeHolder.Transform.LocalPosition = new Vector3(0, -0.25f, 0);
                Probe(shapeHolder, journal, "feet");
            }

            shapeHolder.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 0.5f, 0.5f);
        });
        return (game, journal);
    }

    [Fact]
    public void BodyPassingThroughZone_GetsEnterStayEachStepExit_OnBothObjects()
    {
        var (game, journal) = Slide();
        using (game)
        {
            // 80 steps of 0.1 m bring the pet to about x = 8, well past the zone's far side at x =
            // 4.
            Steps(game, 80);
            var pet = game.Object("Pet").Transform.Position;
            Assert.True(pet.X > 6, $"the zone does not block: pet at {pet}");

            // inside while 1.75 < x < 4.25: 2.5 m at 0.1 m per step
            foreach (var label in new[] { "zone", "pet" })
            {
                var other = label == "zone" ? "Pet" : "Zone";
                var mine = journal.Where(e => e.StartsWith(label + ".", StringComparison.Ordinal)).ToList();
                Assert.Equal($"{label}.Enter:{other}", mine[0]);
                Assert.Equal($"{label}.Exit:{other}", mine[^1]);
                Assert.Single(mine, e => e.Contains("Enter", StringComparison.Ordinal));
                // 2.5 m at 0.1 m per step is about 25 steps inside. The first one reports Enter,
                // which leaves about 24 Stay lines; the range allows for rounding at the edges.
                Assert.InRange(mine.Count(e => e.Contains("Stay", StringComparison.Ordinal)), 22, 26);
            }
        }
    }

    [Fact]
    public void ChildColliderOfBody_ReportsToColliderObjectAndBodyObject()
    {
        var (game, journal) = Slide(childCollider: true);
        using (game)
        {
            Steps(game, 80);
            Assert.Contains("feet.Enter:Zone", journal);
            Assert.Contains("pet.Enter:Zone", journal);
            // The zone sees the object that holds the collider, so its line names Feet and not
            // Pet.
            Assert.Contains("zone.Enter:Feet", journal);
            Assert.Contains("pet.Exit:Zone", journal);
        }
    }

    [Theory]
    [InlineData("Zone")]
    [InlineData("Pet")]
    public void HidingEitherSideWhileInside_CountsAsLeft_NoFurtherStay(string hidden)
    {
        var journal = new List<string>();
        using var game = Start(s =>
        {
            Probe(Zone(s, "Zone", Vector3.Zero, new Vector3(4, 4, 4)), journal, "zone");
            var (pet, _) = Body(s, "Pet", Vector3.Zero, gravity: false);
            Probe(pet, journal, "pet");
        });

        Steps(game, 3);
        // The first step reports Enter and the two after it report Stay. Within a step the zone's
        // line comes before the pet's, and this exact comparison depends on that order.
        Assert.Equal(["zone.Enter:Pet", "pet.Enter:Zone", "zone.Stay:Pet", "pet.Stay:Zone", "zone.Stay:Pet", "pet.Stay:Zone"], journal);
        journal.Clear();

        game.Object(hidden).SetActive(false);
        Steps(game, 3);
        var visible = hidden == "Zone" ? "pet" : "zone";
        // Only the side that is still visible hears the Exit, and it hears it once although three
        // steps run.
        Assert.Equal([$"{visible}.Exit:{hidden}"], journal);
        journal.Clear();

        game.Object(hidden).SetActive(true);
        Steps(game, 1);
        // Showing the object again while the two still overlap starts a new visit, so Enter comes
        // again and not Stay.
        Assert.Equal(["zone.Enter:Pet", "pet.Enter:Zone"], journal);
    }

    [Fact]
    public void StaticObjectsInsideZone_AndOtherZones_ReportNothing()
    {
        var journal = new List<string>();
        using var game = Start(s =>
        {
            Probe(Zone(s, "Zone", Vector3.Zero, new Vector3(4, 4, 4)), journal, "zone");
            Probe(Zone(s, "Other", Vector3.Zero, new Vector3(1, 1, 1)), journal, "other");
            // With its top at 0.5 the slab spans y = -0.5 to 0.5 and overlaps both zones. Nothing
            // in the scene has a Rigidbody, so the journal must stay empty.
            Ground(s, top: 0.5f);
        });

        Steps(game, 5);
        Assert.Empty(journal);
    }

    [Fact]
    public void FallingBody_ReportsCollisionOnceWithTheOtherTag()
    {
        var journal = new List<string>();
        using var game = Start(s =>
        {
            Probe(Ground(s), journal, "ground");
            var (pet, _) = Body(s, "Pet", new Vector3(0, 2, 0));
            pet.Tag = "Player";
            Probe(pet, journal, "pet");
        });

        Steps(game, 150);
        // Sorting in descending ordinal order puts "pet" before "ground", so the test does not
        // depend on which side is told first. The exact list also proves one report per side.
        Assert.Equal(["pet.Hit:Ground", "ground.Hit:Player"], journal.Order(StringComparer.Ordinal).Reverse());
        // At rest the centre of the 1 m box is 0.5 above the ground's top at 0.
        Assert.InRange(game.Object("Pet").Transform.Position.Y, 0.45f, 0.55f);
    }
}
