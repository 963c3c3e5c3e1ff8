/*
 * Casts rays straight down the Y axis through a zone, a crate and the ground, and checks which
 * collider is reported and how far away. Scene builds that stack, and the two ray tests run one
 * fixed step on it before they query. The last test checks the layer names, numbers and masks that
 * the ray tests rely on.
 */
using System.Numerics;
using Wondertrail.Platform.Physics;
using static Wondertrail.Platform.Tests.Physics.PhysicsFixture;

namespace Wondertrail.Platform.Tests.Physics;

public sealed class RaycastTests
{
    /// <summary>Ground (layer Ground, top at 0), a crate on Default floating at 1.5..2.5, a zone around the ray's start.</summary>
    private static Testing.Harness Scene() => Start(s =>
    {
        Ground(s);
        var crate = s.Create("Crate");
        crate.Transform.Position = new Vector3(0, 2, 0);
        crate.AddComponent<BoxCollider>();
        // The zone spans y = 4 to 6 and shares the Ground layer, so a Ground mask does not filter
        // it out. A ray from y = 5 starts inside it and must ignore it because it is a trigger.
        Zone(s, "Zone", new Vector3(0, 5, 0), new Vector3(2, 2, 2)).Layer = Layers.Ground;
    });

    /// <summary>
    /// The distances follow from the crate's top at 2.5 and the ground's at 0. From y = 5 the
    /// ground is 5 away, so a limit of 4.9 falls short; from y = 1 the ray starts below the crate.
    /// </summary>
    [Theory]
    [InlineData("Ground", 5f, 20f, "Ground", 5f)]
    [InlineData("Default", 5f, 20f, "Crate", 2.5f)]
    [InlineData("Default,Ground", 5f, 20f, "Crate", 2.5f)]
    [InlineData("Ground", 5f, 4.9f, null, 0f)]
    [InlineData("Water", 5f, 20f, null, 0f)]
    [InlineData("Ground", 1f, 2f, "Ground", 1f)]
    public void DownwardRay_HitsNearestSolidColliderOnMaskedLayers(string layers, float fromY, float max, string? expected, float distance)
    {
        using var game = Scene();
        Steps(game, 1);
        var mask = Layers.GetMask(layers.Split(','));
        var hitSomething = game.Runtime.Physics!.Raycast(new Vector3(0, fromY, 0), -new Vector3(0, 1, 0), max, mask, out var hit);
        Assert.Equal(expected is not null, hitSomething);
        if (expected is not null)
        {
            Assert.Equal(expected, hit.Collider.Name);
            Assert.Equal(distance, hit.Distance, 3);
            Assert.Equal(fromY - distance, hit.Point.Y, 3);
        }
    }

    [Fact]
    public void HiddenColliders_AreNotHit_AndMovedOnesAreHitWhereTheyAre()
    {
        using var game = Scene();
        Steps(game, 1);
        var physics = game.Runtime.Physics!;
        var all = Layers.GetMask("Default", "Ground");
        game.Object("Crate").SetActive(false);
        Assert.True(physics.Raycast(new Vector3(0, 5, 0), -new Vector3(0, 1, 0), 20, all, out var hit));
        Assert.Equal("Ground", hit.Collider.Name);

        game.Object("Crate").SetActive(true);
        game.Object("Crate").Transform.Position = new Vector3(0, 3, 0);
        // No step runs between the move and this cast, so the query has to see the new position at
        // once: the top is now at 3.5, and 5 - 3.5 = 1.5.
        Assert.True(physics.Raycast(new Vector3(0, 5, 0), -new Vector3(0, 1, 0), 20, all, out hit));
        Assert.Equal("Crate", hit.Collider.Name);
        Assert.Equal(1.5f, hit.Distance, 3);
    }

    [Theory]
    [InlineData("Default", 0)]
    [InlineData("Ground", 8)]
    [InlineData("Nope", -1)]
    public void Layers_MapNamesToNumbers(string name, int layer)
    {
        Assert.Equal(layer, Layers.NameToLayer(name));
        Assert.Equal(layer < 0 ? 0 : 1 << layer, Layers.GetMask(name));
    }
}
