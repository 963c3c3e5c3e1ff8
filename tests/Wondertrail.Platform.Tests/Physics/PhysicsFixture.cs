/*
 * Builds small physics scenes for tests and writes their callbacks down as text. A test hands
 * Start a build action, which is registered as scene "P" and started on the harness; inside the
 * action it calls Ground, Body and Zone for the objects and Probe to attach a recorder. Probes
 * given the same list share one journal, so the order of callbacks across objects can be compared.
 * Steps then advances the game by fixed steps.
 */
using System.Numerics;
using Wondertrail.Platform.Physics;
using Wondertrail.Platform.Scenes;
using Wondertrail.Testing;

namespace Wondertrail.Platform.Tests.Physics;

/// <summary>Records physics callbacks as "label.Event:other" lines.</summary>
internal sealed class ContactProbe : Behaviour
{
    public List<string> Journal { get; set; } = [];

    public string Label { get; set; } = "probe";

    protected internal override void OnTriggerEnter(Collider other) => Journal.Add($"{Label}.Enter:{other.Name}");

    protected internal override void OnTriggerStay(Collider other) => Journal.Add($"{Label}.Stay:{other.Name}");

    protected internal override void OnTriggerExit(Collider other) => Journal.Add($"{Label}.Exit:{other.Name}");

    /// <summary>
    /// Writes the other object's tag, where the trigger lines write a name, so a test that reads
    /// this line must set the tag first.
    /// </summary>
    protected internal override void OnCollisionEnter(Collision collision) => Journal.Add($"{Label}.Hit:{collision.GameObject.Tag}");
}

/// <summary>Small builders for physics scenes on the headless harness.</summary>
internal static class PhysicsFixture
{
    public static Harness Start(Action<Scene> build) => Harness.Start(c => c.Register("P", build), "P");

    public static GameObject Ground(Scene s, string name = "Ground", float top = 0f, int layer = Layers.Ground)
    {
        var g = s.Create(name);
        g.Tag = "Ground";
        g.Layer = layer;
        // The box is 1 high and its centre sits half of that below top, which puts the upper face
        // exactly at top: top = 0.5 gives a centre at y = 0.
        g.Transform.Position = new Vector3(0, top - 0.5f, 0);
        var box = g.AddComponent<BoxCollider>();
        box.Size = new Vector3(40, 1, 40);
        return g;
    }

    public static (GameObject Go, Rigidbody Body) Body(Scene s, string name, Vector3 position, Vector3? size = null, bool gravity = true)
    {
        var go = s.Create(name);
        go.Transform.Position = position;
        var box = go.AddComponent<BoxCollider>();
        box.Size = size ?? Vector3.One;
        var body = go.AddComponent<Rigidbody>();
        body.UseGravity = gravity;
        return (go, body);
    }

    public static GameObject Zone(Scene s, string name, Vector3 position, Vector3 size)
    {
        var z = s.Create(name);
        z.Transform.Position = position;
        var box = z.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = true;
        return z;
    }

    public static ContactProbe Probe(GameObject go, List<string> journal, string label)
    {
        var p = go.AddComponent<ContactProbe>();
        p.Journal = journal;
        p.Label = label;
        return p;
    }

    /// <summary>Runs frames of exactly one fixed step each.</summary>
    public static void Steps(Harness h, int count)
    {
        for (var i = 0; i < count; i++)
        {
            // One tick is 0.02 s, so 80 steps cover 1.6 s of game time.
            h.Runtime.Tick(0.02f);
        }
    }
}
