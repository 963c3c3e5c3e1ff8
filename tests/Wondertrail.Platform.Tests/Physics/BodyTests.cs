/*
 * Checks how rigid bodies react to forces, gravity, rotation locks and direct moves, and that the
 * simulation repeats exactly. Most tests build a scene with the Start, Body and Ground helpers of
 * PhysicsFixture, advance it with Steps, and then read the transform or the Rigidbody. A step is
 * 0.02 seconds, and the expected numbers are built on that. The last test goes without the
 * fixture's Start and installs physics on a runtime whose scene is already loaded.
 */
using System.Numerics;
using Wondertrail.Platform.Physics;
using Wondertrail.Platform.Scenes;
using static Wondertrail.Platform.Tests.Physics.PhysicsFixture;

namespace Wondertrail.Platform.Tests.Physics;

public sealed class BodyTests
{
    [Fact]
    public void Impulse_ChangesVelocityAtOnce_MassScaled()
    {
        using var game = Start(s => Body(s, "Pet", new Vector3(0, 5, 0), gravity: false).Body.Mass = 2f);
        Steps(game, 1);
        var body = game.Object("Pet").GetComponent<Rigidbody>()!;
        body.AddForce(new Vector3(0, 6, 0), ForceMode.Impulse);
        // An impulse of 6 on a mass of 2 gives 6 / 2 = 3, readable before any step has run.
        Assert.Equal(3f, body.Velocity.Y, 4);
        Steps(game, 1);
        // One step at speed 3 moves the body by 3 * 0.02 = 0.06, from 5 to 5.06.
        Assert.Equal(5f + (3f * 0.02f), game.Object("Pet").Transform.Position.Y, 3);
    }

    [Fact]
    public void Force_ActsOneStepLater()
    {
        using var game = Start(s => Body(s, "Pet", Vector3.Zero, gravity: false));
        Steps(game, 1);
        var body = game.Object("Pet").GetComponent<Rigidbody>()!;
        // Without a mode this is a continuous force: 50 over one step of 0.02 gives the speed of 1
        // expected at the end.
        body.AddForce(new Vector3(50, 0, 0));
        Assert.Equal(0f, body.Velocity.X);
        Steps(game, 1);
        var afterFirst = game.Object("Pet").Transform.Position.X;
        Steps(game, 1);
        var afterSecond = game.Object("Pet").Transform.Position.X;
        // The body hasn't moved after the first step, because the force only becomes motion in the
        // one after it.
        Assert.Equal(0f, afterFirst, 5);
        Assert.True(afterSecond > 0.01f, $"the force moved the body in the step after: x = {afterSecond}");
        // The speed is still 1 after two steps, so a single call acts during one step and doesn't
        // keep pushing.
        Assert.Equal(1f, body.Velocity.X, 3);
    }

    [Fact]
    public void Gravity_PullsBodyOntoGround_AndOffWhenDisabled()
    {
        using var game = Start(s =>
        {
            Ground(s);
            Body(s, "Falls", new Vector3(0, 3, 0));
            Body(s, "Floats", new Vector3(5, 3, 0), gravity: false);
        });
        // 150 steps are three seconds, enough to fall from height 3 and come to rest.
        Steps(game, 150);
        // A band around 0.5 instead of an exact height, since a resting contact may settle
        // slightly above or below.
        Assert.InRange(game.Object("Falls").Transform.Position.Y, 0.45f, 0.55f);
        Assert.Equal(3f, game.Object("Floats").Transform.Position.Y, 4);
    }

    /// <summary>A tall box dropped so that it lands with one edge on a ledge: unlocked it tips over, locked it stays upright.</summary>
    [Theory]
    [InlineData(RigidbodyConstraints.None, false)]
    [InlineData(RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationZ, true)]
    [InlineData(RigidbodyConstraints.FreezeRotation, true)]
    public void RotationLocks_KeepBodyUpright(RigidbodyConstraints locks, bool upright)
    {
        using var game = Start(s =>
        {
            var ledge = s.Create("Ledge");
            // The ledge spans X from -2 to 0 with its top at 0.5. The tower spans -0.2 to 0.8 and
            // starts with its bottom at 1, so it drops half a unit and lands with its centre, at
            // 0.3, beyond the edge. That is what tips it over.
            ledge.Transform.Position = new Vector3(-1, 0, 0);
            ledge.AddComponent<BoxCollider>().Size = new Vector3(2, 1, 2);
            var (_, body) = Body(s, "Tower", new Vector3(0.3f, 2.5f, 0), new Vector3(1, 3, 1));
            body.Constraints = locks;
        });
        Steps(game, 120);
        var up = game.Object("Tower").Transform.Up;
        // A limit of 0.999 allows a tilt of about 2.5°, so a locked tower may tremble but not
        // lean.
        Assert.Equal(upright, up.Y > 0.999f);
    }

    [Fact]
    public void RotationAboutY_StaysFreeWhenOnlyXAndZLocked_AndScriptTurnsReachBody()
    {
        using var game = Start(s =>
        {
            var (_, body) = Body(s, "Pet", Vector3.Zero, gravity: false);
            body.Constraints = RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationZ;
        });
        Steps(game, 1);
        var pet = game.Object("Pet");
        var body = pet.GetComponent<Rigidbody>()!;
        // Spin is given about all three axes, so X and Z staying at zero is the work of the locks.
        body.AngularVelocity = new Vector3(3, 2, 3);
        Steps(game, 10);
        var euler = pet.Transform.EulerAngles;
        Assert.Equal(0f, Wrap(euler.X), 2);
        Assert.Equal(0f, Wrap(euler.Z), 2);
        // Ten steps at 2 radians a second make about 0.4 radians, or 23°; asking for only 5°
        // leaves room for damping.
        Assert.True(Wrap(euler.Y) > 5f, $"yaw free: {euler}");

        // Leftover spin would turn the body past the 90° that is set next, so it is stopped first.
        body.AngularVelocity = Vector3.Zero;
        pet.Transform.EulerAngles = new Vector3(0, 90, 0);
        body.Velocity = new Vector3(0, 0, 0);
        Steps(game, 1);
        Assert.Equal(90f, pet.Transform.EulerAngles.Y, 2);

        // Brings angles above 180° to their negative equal, such as 359.9 to -0.1, so a tiny tilt
        // backwards isn't taken for almost a full turn.
        static float Wrap(float a) => a > 180 ? a - 360 : a;
    }

    [Fact]
    public void MovePosition_Teleports_AndScriptMovedTransformMovesBody()
    {
        using var game = Start(s =>
        {
            Ground(s);
            Body(s, "Pet", new Vector3(0, 0.5f, 0));
        });
        Steps(game, 20);
        var pet = game.Object("Pet");
        var body = pet.GetComponent<Rigidbody>()!;
        body.MovePosition(new Vector3(10, 0.5f, 10));
        // Stops what is left of the motion, so the five steps can't carry the body away from its
        // target.
        body.Velocity = Vector3.Zero;
        Steps(game, 5);
        Assert.Equal(10f, pet.Transform.Position.X, 3);
        Assert.Equal(10f, pet.Transform.Position.Z, 3);

        // This time the transform is written and not the body. The simulation has to take the new
        // place over, or its next step would put the old position back.
        pet.Transform.Position = new Vector3(-5, 0.5f, 3);
        Steps(game, 5);
        Assert.Equal(-5f, pet.Transform.Position.X, 3);
        Assert.InRange(pet.Transform.Position.Y, 0.45f, 0.55f);
    }

    [Fact]
    public void SameInputs_GiveSamePositions()
    {
        // Each call builds its own game, so nothing but the inputs can make two runs agree. The
        // result holds six positions per step, B0 to B5 in order, 1200 in all.
        static Vector3[] Run()
        {
            using var game = Start(s =>
            {
                Ground(s);
                for (var i = 0; i < 6; i++)
                {
                    // The bodies start as a leaning stack, B1 at (0.3, 2.1, 0.2) for example, each
                    // with its own spin, so the run is more than a plain fall.
                    var (_, body) = Body(s, $"B{i}", new Vector3(i * 0.3f, 1 + (i * 1.1f), i * 0.2f));
                    body.AngularVelocity = new Vector3(i, 1, 0);
                }
            });
            var track = new List<Vector3>();
            for (var f = 0; f < 200; f++)
            {
                game.Object("B0").GetComponent<Rigidbody>()!.Velocity += new Vector3(0.05f, 0, 0);
                Steps(game, 1);
                track.AddRange(Enumerable.Range(0, 6).Select(i => game.Object($"B{i}").Transform.Position));
            }

            return [.. track];
        }

        var first = Run();
        var second = Run();
        // Exact equality without a tolerance: the slightest difference in any step fails.
        Assert.Equal(first, second);
        // Index 6 is B0 after the second step and ^6 is B0 after the last. If they were equal,
        // nothing had moved and the comparison above would prove little.
        Assert.NotEqual(first[6], first[^6]);
    }

    [Fact]
    public void Install_OnARuntimeBuiltDirectly_RegistersObjectsAlreadyActive()
    {
        var dir = Testing.Harness.NewTempFolder();
        var runtime = new GameRuntime(new RuntimeServices { Log = new Logging.Log(), Prefs = new Platform.Storage.MemoryPreferences(), Data = new Platform.Storage.DataFolder(dir) });
        runtime.Scenes.Register("X", s =>
        {
            Ground(s);
            Body(s, "Pet", new Vector3(0, 2, 0));
        });
        runtime.LoadSceneNow("X");
        // Installed after the scene was loaded, so the objects already active must be picked up
        // here; no later event would announce them.
        var physics = PhysicsWorld.Install(runtime);
        Assert.Same(physics, runtime.Physics);
        for (var i = 0; i < 100; i++)
        {
            // 100 ticks of 0.02 are two seconds, time for the pet to fall from 2 and come to rest.
            runtime.Tick(0.02f);
        }

        Assert.InRange(runtime.Find("Pet")!.Transform.Position.Y, 0.45f, 0.55f);
        // The ground and the pet, each registered once; a higher count would mean that Install
        // added an object twice.
        Assert.Equal(2, physics.ShapeCount);
        Directory.Delete(dir, recursive: true);
    }
}
