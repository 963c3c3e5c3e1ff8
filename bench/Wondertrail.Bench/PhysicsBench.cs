/*
 * Measures how fast the physics world steps while a scripted body walks among rocks and trigger
 * zones. Run installs the physics world on the runtime before the scene loads, warms up, then
 * divides the steps the world itself counted by the elapsed time. Build lays out the colliders and
 * attaches Walker, which steers the body from FixedUpdate and counts the zones it enters.
 */
using System.Diagnostics;
using System.Numerics;
using Wondertrail.Platform;
using Wondertrail.Platform.Logging;
using Wondertrail.Platform.Physics;
using Wondertrail.Platform.Scenes;
using Wondertrail.Platform.Storage;

namespace Wondertrail.Bench;

/// <summary>Physics steps per second: one walking body, 200 static colliders and 30 trigger zones.</summary>
internal static class PhysicsBench
{
    private sealed class Walker : Behaviour
    {
        private int step;

        public int Entered { get; private set; }

        /// <summary>
        /// Turns a little on each step and walks forward, so the body follows a curve instead of
        /// leaving the obstacles in a straight line. Only X and Z of the velocity are overwritten;
        /// Y is kept so that falling and the upward impulse given on every hundredth step are not
        /// cancelled.
        /// </summary>
        protected override void FixedUpdate()
        {
            step++;
            var body = GetComponent<Rigidbody>()!;
            Transform.Rotate(new Vector3(0, 0.5f, 0));
            var v = Transform.Forward * 4f;
            body.Velocity = new Vector3(v.X, body.Velocity.Y, v.Z);
            if (step % 100 == 0)
            {
                body.AddForce(new Vector3(0, 4, 0), ForceMode.Impulse);
            }
        }

        protected override void OnTriggerEnter(Collider other) => Entered++;
    }

    public static void Build(Scene scene)
    {
        var ground = scene.Create("Ground");
        ground.Layer = Layers.Ground;
        ground.Transform.Position = new Vector3(50, -0.5f, 50);
        ground.AddComponent<BoxCollider>().Size = new Vector3(200, 1, 200);
        // With the ground these 199 rocks make the 200 static colliders that Run's message states
        // as fixed text, so change both together. Rocks stand 20 to a row: rock 27 is at x = 5 + 7
        // * 5 = 40, z = 5 + 1 * 9 = 14.
        for (var i = 0; i < 199; i++)
        {
            var rock = scene.Create($"Rock{i}");
            rock.Transform.Position = new Vector3(5 + (i % 20 * 5), 0.5f, 5 + (i / 20 * 9));
            rock.AddComponent<BoxCollider>().Size = new Vector3(1, 1, 1);
        }

        // Zones stand six to a row, 3 apart and 2 wide, which leaves gaps where the body can exit
        // one and enter another. Zone 14 is centred on x = 16, z = 16, and its box overlaps the
        // body's starting place at 15, 15.
        for (var i = 0; i < 30; i++)
        {
            var zone = scene.Create($"Zone{i}");
            zone.Transform.Position = new Vector3(10 + (i % 6 * 3), 1, 10 + (i / 6 * 3));
            var box = zone.AddComponent<BoxCollider>();
            box.Size = new Vector3(2, 2, 2);
            box.IsTrigger = true;
        }

        var pet = scene.Create("Pet");
        pet.Tag = "Player";
        pet.Transform.Position = new Vector3(15, 1, 15);
        pet.AddComponent<BoxCollider>().Size = new Vector3(0.8f, 1f, 1.2f);
        var body = pet.AddComponent<Rigidbody>();
        body.Constraints = RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationY;
        pet.AddComponent<Walker>();
    }

    public static int Run(string[] args)
    {
        var steps = args.Length > 0 ? int.Parse(args[0], System.Globalization.CultureInfo.InvariantCulture) : 50_000;
        var dir = Directory.CreateTempSubdirectory("wondertrail-bench").FullName;
        var runtime = new GameRuntime(new RuntimeServices { Log = new Log(), Prefs = new MemoryPreferences(), Data = new DataFolder(dir) });
        var physics = PhysicsWorld.Install(runtime);
        runtime.Scenes.Register("Bench", Build);
        runtime.LoadSceneNow("Bench");

        // one frame of 0.02 s is one fixed step: FixedUpdate, the physics step and its callbacks
        for (var i = 0; i < 2000; i++)
        {
            runtime.Tick(0.02f);
        }

        var before = physics.StepCount;
        var watch = Stopwatch.StartNew();
        for (var i = 0; i < steps; i++)
        {
            runtime.Tick(0.02f);
        }

        watch.Stop();
        // The rate uses the world's own step count, not the number of ticks asked for. The zone
        // entries printed below are counted from the load, warm-up included.
        var ran = physics.StepCount - before;
        var walker = runtime.Find("Pet")!.GetComponent<Walker>()!;
        Console.WriteLine($"physics: {ran} steps in {watch.Elapsed.TotalSeconds:F2} s = {ran / watch.Elapsed.TotalSeconds:F0} steps/s " +
            $"({physics.BodyCount} dynamic body, {physics.ShapeCount} shapes: 200 static colliders, 30 zones, 1 body collider; zone entries {walker.Entered})");
        Directory.Delete(dir, recursive: true);
        return 0;
    }
}
