/*
 * Builds the demo scene from code. Build creates the root objects and gives nearly all drawing to
 * Part, which turns one primitive into a child object with its own transform, renderer and
 * material. Tree, Flower and Unicorn each create an empty group object first and hang their shapes
 * under it, so offsets are relative to the group and moving or scaling it carries everything
 * along. Placement comes from fixed lists and from arithmetic on loop indexes, with no random
 * numbers, so each build gives the same layout.
 */
using System.Numerics;
using Wondertrail.Platform.Rendering;
using Wondertrail.Platform.Scenes;

namespace Wondertrail.Desktop;

/// <summary>
/// The demo world: a meadow under a blue sky with trees, flowers, a pond and hills, a unicorn to walk around with
/// WASD, the arrow keys, a gamepad or the on-screen joystick, a follow camera and a welcome sign.
/// </summary>
public static class PlaygroundScene
{
    /// <summary>The scene's name.</summary>
    public const string Name = "Playground";

    private static readonly Color Grass = Color.FromHex("#7cc25a");
    private static readonly Color Leaf = Color.FromHex("#5fb85a");
    private static readonly Color LeafLight = Color.FromHex("#84cf6a");
    private static readonly Color Bark = Color.FromHex("#a8754f");

    /// <summary>Fills <paramref name="scene"/> with the demo world.</summary>
    public static void Build(Scene scene)
    {
        var look = scene.Create("Look").AddComponent<RenderSettings>();
        look.SkyTopColor = Color.FromHex("#5aa6ee");
        look.SkyHorizonColor = Color.FromHex("#dff1ff");
        // Same value as the horizon colour, so distant shapes fade into the sky instead of
        // standing out against it; change the two together.
        look.FogColor = Color.FromHex("#dff1ff");
        look.AmbientColor = Color.FromHex("#7d8fae");
        look.AmbientGroundColor = Color.FromHex("#5f6b48");
        // Seen from the world origin the hill centres lie roughly 38 to 81 units away, inside this
        // band, so they look hazy but stay visible.
        look.FogStart = 25;
        look.FogEnd = 110;

        var sun = scene.Create("Sun");
        sun.Transform.LocalEulerAngles = new Vector3(48, -35, 0);
        var light = sun.AddComponent<Light>();
        light.Color = Color.FromHex("#fff3dc");
        light.Intensity = 0.7f;

        var ground = scene.Create("Ground");
        ground.Layer = 8;
        Part(ground, "Grass", PrimitiveKind.Plane, Vector3.Zero, new Vector3(400, 1, 400), Grass);
        // The flat pieces are centred slightly above the plane's height of zero; at the same
        // height the two surfaces would flicker through each other.
        Part(ground, "Path", PrimitiveKind.Cylinder, new Vector3(0, 0.005f, 6), new Vector3(3.2f, 0.01f, 26), Color.FromHex("#e2bf7e"));
        // Centred higher and made thicker than the rim, whose scale is one unit larger both ways,
        // so the water covers the rim's middle and leaves a border showing.
        Part(ground, "Pond", PrimitiveKind.Cylinder, new Vector3(-9, 0.01f, 12), new Vector3(9, 0.02f, 6), Color.FromHex("#7cc6f2"), gloss: 0.9f);
        Part(ground, "PondRim", PrimitiveKind.Cylinder, new Vector3(-9, 0.005f, 12), new Vector3(10, 0.015f, 7), Color.FromHex("#cfe7a8"));
        for (var i = 0; i < 7; i++)
        {
            // Seven steps of 0.9 radians run from 0 to 5.4, leaving about 0.88 to a full turn, so
            // the hills stand almost evenly all round.
            var a = i * 0.9f;
            // The distance cycles through 55, 67 and 79, which keeps the hills from forming a
            // plain circle.
            var d = 55 + (i % 3 * 12);
            // The centre sits 4 below the ground, so the plane hides the lower part of each sphere
            // and a rounded hill remains. The ring is centred on z = 20, not on the origin.
            Part(ground, "Hill" + i, PrimitiveKind.Sphere, new Vector3(MathF.Sin(a) * d, -4, (MathF.Cos(a) * d) + 20), new Vector3(30 + (i * 3), 14 + (i % 3 * 4), 26), i % 2 == 0 ? LeafLight : Color.FromHex("#a2d877"));
        }

        var trees = scene.Create("Trees");
        (float X, float Z, float S)[] spots = [(-6, 4, 1), (6.5f, 8, 1.2f), (-4, 18, 1.3f), (8, 20, 0.9f), (-14, 3, 1.4f), (14, 12, 1.5f), (3, 28, 1.2f), (-10, 26, 1), (18, -2, 1.3f), (-18, 16, 1.2f), (11, -8, 1), (-8, -6, 1.1f)];
        for (var i = 0; i < spots.Length; i++)
        {
            // The index doubles as the seed: it sets the tree's turn and crown colour and decides
            // whether it bears apples, so reordering the spots changes those too.
            Tree(trees, "Tree" + i, new Vector3(spots[i].X, 0, spots[i].Z), spots[i].S, i);
        }

        var flowers = scene.Create("Flowers");
        Color[] petals = [Color.FromHex("#ff8fb1"), Color.FromHex("#ffd166"), Color.FromHex("#b79cff"), Color.FromHex("#ff9f6e"), Color.White];
        for (var i = 0; i < 40; i++)
        {
            // About 137.5 degrees per flower, close to the golden angle, while the radius grows
            // from 3.5 to about 21. The result is a loose spiral around z = 8 in which neighbours
            // do not line up in rows.
            var a = i * 2.399f;
            var r = 3.5f + (i * 0.45f);
            var pos = new Vector3(MathF.Sin(a) * r, 0, (MathF.Cos(a) * r) + 8);
            // Keeps the flowers off the path, which is 3.2 wide around x = 0. A flower too near is
            // pushed 3.5 outwards on its own side: x = 1 becomes 4.5 and x = -2 becomes -5.5.
            if (MathF.Abs(pos.X) < 2.2f)
            {
                // The sign of zero is zero, which would leave a flower at x = 0 on the path, so
                // zero counts as positive. Flower 0 takes this case and lands at x = 3.5.
                pos.X += 3.5f * MathF.Sign(pos.X == 0 ? 1 : pos.X);
            }

            Flower(flowers, "Flower" + i, pos, petals[i % petals.Length]);
        }

        var clouds = scene.Create("Clouds");
        for (var i = 0; i < 6; i++)
        {
            var c = scene.Create("Cloud" + i, clouds);
            c.Transform.LocalPosition = new Vector3(-40 + (i * 17), 16 + (i % 2 * 3), 70 + (i % 3 * 8));
            for (var k = 0; k < 4; k++)
            {
                // k - 1.5 centres the four puffs at x = -3.9, -1.3, 1.3 and 3.9. The outer ones
                // are 3.0 wide and the inner ones 3.8, so the cloud tapers, and the grey emission
                // keeps the side away from the sun from going dark.
                Part(c, "Puff" + k, PrimitiveKind.Sphere, new Vector3((k - 1.5f) * 2.6f, k % 2 * 0.8f, 0), new Vector3(4.2f - (MathF.Abs(k - 1.5f) * 0.8f), 3, 3.2f), Color.White, emission: new Color(0.55f, 0.55f, 0.55f));
            }
        }

        // Made before the camera, because the follow component needs its transform as the target.
        var pet = Unicorn(scene);
        var cam = scene.Create("Main Camera");
        cam.Tag = "MainCamera";
        cam.Transform.LocalPosition = new Vector3(0, 3.4f, -6.5f);
        // Aims just above the pet's starting place at (0, 0, 1), so the two belong together. It
        // comes after the position is set, since the direction is worked out from there.
        cam.Transform.LookAt(new Vector3(0, 1.2f, 1));
        var camera = cam.AddComponent<Camera>();
        camera.FieldOfView = 55;
        var follow = cam.AddComponent<FollowCamera>();
        follow.Target = pet.Transform;

        var sign = scene.Create("Canvas").AddComponent<DemoPanel>();
        sign.Title = "Welcome, explorer!";
        sign.Body = "Walk your unicorn with W A S D, the arrow keys or the joystick. Press Jump to hop over the flowers!";
        sign.Width = 460;
        sign.Height = 185;
    }

    /// <summary>Adds a shape as a child of <paramref name="parent"/>.</summary>
    internal static GameObject Part(GameObject parent, string name, PrimitiveKind kind, Vector3 position, Vector3 scale, Color color, Vector3? euler = null, Color? emission = null, float gloss = 0.25f, bool shadow = false)
    {
        // The parent must already belong to a scene, since the shape is created in that same
        // scene.
        var go = parent.Scene!.Create(name, parent);
        go.Transform.LocalPosition = position;
        go.Transform.LocalScale = scale;
        if (euler is { } e)
        {
            go.Transform.LocalEulerAngles = e;
        }

        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = kind;
        // Off unless asked for; in this class only the tree crowns, the unicorn's torso and its
        // skull turn it on.
        r.CastShadows = shadow;
        // Each shape gets a new material, so recolouring one later leaves the others alone. A
        // missing emission becomes black, which adds no glow.
        r.Material = new Material(color) { Emission = emission ?? Color.Black, Glossiness = gloss };
        return go;
    }

    private static void Tree(GameObject parent, string name, Vector3 at, float s, int seed)
    {
        var tree = parent.Scene!.Create(name, parent);
        tree.Transform.LocalPosition = at;
        tree.Transform.LocalScale = new Vector3(s);
        // Two of the crown spheres sit off centre, so turning each tree by another 37 degrees
        // makes copies of one model look different.
        tree.Transform.LocalEulerAngles = new Vector3(0, seed * 37, 0);
        Part(tree, "Trunk", PrimitiveKind.Cylinder, new Vector3(0, 0.9f, 0), new Vector3(0.38f, 1.8f, 0.38f), Bark);
        Part(tree, "Crown", PrimitiveKind.Sphere, new Vector3(0, 2.6f, 0), new Vector3(2.3f, 2.1f, 2.3f), seed % 2 == 0 ? Leaf : LeafLight, shadow: true);
        Part(tree, "CrownTop", PrimitiveKind.Sphere, new Vector3(0.35f, 3.5f, 0.2f), new Vector3(1.5f, 1.4f, 1.5f), LeafLight);
        Part(tree, "CrownSide", PrimitiveKind.Sphere, new Vector3(-0.8f, 2.3f, -0.3f), new Vector3(1.3f, 1.2f, 1.3f), Leaf);
        // Seeds 0, 3, 6 and 9 of the twelve trees bear apples.
        if (seed % 3 == 0)
        {
            for (var k = 0; k < 3; k++)
            {
                // 2.1 radians is about 120 degrees, so three apples go once round the crown, each
                // 0.35 higher than the last. Adding the seed starts the ring at another angle on
                // each tree.
                var a = (k * 2.1f) + seed;
                Part(tree, "Apple" + k, PrimitiveKind.Sphere, new Vector3(MathF.Sin(a) * 1.05f, 2.3f + (k * 0.35f), MathF.Cos(a) * 1.05f), new Vector3(0.26f), Color.FromHex("#ff5a5a"), gloss: 0.7f);
            }
        }
    }

    private static void Flower(GameObject parent, string name, Vector3 at, Color petal)
    {
        var f = parent.Scene!.Create(name, parent);
        f.Transform.LocalPosition = at;
        Part(f, "Stem", PrimitiveKind.Cylinder, new Vector3(0, 0.2f, 0), new Vector3(0.05f, 0.4f, 0.05f), Leaf);
        for (var k = 0; k < 5; k++)
        {
            // Five petals, 72 degrees apart.
            var a = k * MathF.PI * 2 / 5;
            Part(f, "Petal" + k, PrimitiveKind.Sphere, new Vector3(MathF.Sin(a) * 0.12f, 0.42f, MathF.Cos(a) * 0.12f), new Vector3(0.16f, 0.07f, 0.16f), petal);
        }

        Part(f, "Heart", PrimitiveKind.Sphere, new Vector3(0, 0.44f, 0), new Vector3(0.11f), Color.FromHex("#ffcc33"));
    }

    /// <summary>
    /// Returns the root, which holds the position, the tag and the walker. The shapes hang under
    /// Body, so the walker gets one transform for the whole figure that is separate from the root.
    /// </summary>
    private static GameObject Unicorn(Scene scene)
    {
        var coat = Color.FromHex("#fff8fb");
        var hoof = Color.FromHex("#c9b6f2");
        var pink = Color.FromHex("#ffb3cf");
        Color[] rainbow = [Color.FromHex("#ff7eb6"), Color.FromHex("#ffb86b"), Color.FromHex("#ffe66d"), Color.FromHex("#8be28b"), Color.FromHex("#7cc8ff"), Color.FromHex("#b69cff")];
        var pet = scene.Create("Pet");
        pet.Tag = "Player";
        pet.Transform.LocalPosition = new Vector3(0, 0, 1);
        var body = scene.Create("Body", pet);
        // The quarter turn about x lays the upright capsule along z. Scale applies before
        // rotation, so the y value of 0.5 sets the length from chest to rump, not the height.
        Part(body, "Torso", PrimitiveKind.Capsule, new Vector3(0, 0.95f, 0), new Vector3(0.78f, 0.5f, 0.74f), coat, new Vector3(90, 0, 0), shadow: true);
        var legs = new List<Transform>();
        // Front pair first, then the back pair, negative x before positive in each; the walker
        // receives the legs in this order. The front is positive z, where the head is.
        foreach (var (x, z) in new[] { (-0.22f, 0.36f), (0.22f, 0.36f), (-0.22f, -0.36f), (0.22f, -0.36f) })
        {
            // An empty pivot at the top of the leg, with the shapes hanging below it, so turning
            // the hip swings the whole leg. The hoof's centre ends at 0.8 - 0.72 = 0.08 above the
            // pet's origin.
            var hip = scene.Create("Leg", body);
            hip.Transform.LocalPosition = new Vector3(x, 0.8f, z);
            Part(hip, "Upper", PrimitiveKind.Capsule, new Vector3(0, -0.32f, 0), new Vector3(0.2f, 0.3f, 0.2f), coat);
            Part(hip, "Hoof", PrimitiveKind.Cylinder, new Vector3(0, -0.72f, 0), new Vector3(0.22f, 0.16f, 0.22f), hoof, gloss: 0.6f);
            legs.Add(hip.Transform);
        }

        var neck = Part(body, "Neck", PrimitiveKind.Capsule, new Vector3(0, 1.32f, 0.42f), new Vector3(0.42f, 0.36f, 0.42f), coat, new Vector3(32, 0, 0));
        _ = neck;
        // An unscaled group, so the face parts can be placed from the head's centre without being
        // squashed by the skull's scale.
        var head = scene.Create("Head", body);
        head.Transform.LocalPosition = new Vector3(0, 1.72f, 0.66f);
        Part(head, "Skull", PrimitiveKind.Sphere, Vector3.Zero, new Vector3(0.56f, 0.52f, 0.6f), coat, shadow: true);
        Part(head, "Snout", PrimitiveKind.Sphere, new Vector3(0, -0.1f, 0.27f), new Vector3(0.4f, 0.32f, 0.36f), Color.FromHex("#fff0f5"));
        Part(head, "Nostril L", PrimitiveKind.Sphere, new Vector3(-0.07f, -0.08f, 0.44f), new Vector3(0.05f), Color.FromHex("#e39ab6"));
        Part(head, "Nostril R", PrimitiveKind.Sphere, new Vector3(0.07f, -0.08f, 0.44f), new Vector3(0.05f), Color.FromHex("#e39ab6"));
        // The sign mirrors each x offset, and also the ear's roll, so both ears lean
        // symmetrically.
        foreach (var side in new[] { -1f, 1f })
        {
            Part(head, "Eye", PrimitiveKind.Sphere, new Vector3(side * 0.2f, 0.06f, 0.2f), new Vector3(0.13f, 0.16f, 0.1f), Color.FromHex("#2b2540"), gloss: 0.9f);
            Part(head, "Sparkle", PrimitiveKind.Sphere, new Vector3(side * 0.225f, 0.11f, 0.245f), new Vector3(0.045f), Color.White, emission: new Color(0.6f, 0.6f, 0.6f));
            Part(head, "Cheek", PrimitiveKind.Sphere, new Vector3(side * 0.22f, -0.08f, 0.17f), new Vector3(0.12f, 0.07f, 0.08f), pink);
            Part(head, "Ear", PrimitiveKind.Cone, new Vector3(side * 0.16f, 0.3f, -0.06f), new Vector3(0.12f, 0.24f, 0.1f), coat, new Vector3(-10, 0, side * -18));
        }

        Part(head, "Horn", PrimitiveKind.Cone, new Vector3(0, 0.36f, 0.1f), new Vector3(0.12f, 0.42f, 0.12f), Color.FromHex("#ffd45e"), new Vector3(22, 0, 0), emission: new Color(0.25f, 0.18f, 0.02f), gloss: 0.8f);
        for (var i = 0; i < 6; i++)
        {
            // Steps down and back from the top of the head along the neck. There is one bead for
            // each of the six colours, so a longer mane needs more entries in rainbow.
            Part(body, "Mane" + i, PrimitiveKind.Sphere, new Vector3(0, 1.95f - (i * 0.13f), 0.5f - (i * 0.11f)), new Vector3(0.22f, 0.24f, 0.22f), rainbow[i]);
        }

        for (var i = 0; i < 5; i++)
        {
            // Drops and trails behind the torso while shrinking from 0.24 to 0.16, using the first
            // five colours.
            Part(body, "Tail" + i, PrimitiveKind.Sphere, new Vector3(0, 1.05f - (i * 0.13f), -0.62f - (i * 0.1f)), new Vector3(0.24f - (i * 0.02f)), rainbow[i]);
        }

        var walker = pet.AddComponent<PlaygroundPet>();
        walker.Body = body.Transform;
        walker.Legs = legs;
        return pet;
    }
}
