/*
 * Builds a small outdoor demo scene wholly in code and offers it to a scene catalog under a fixed
 * name. Registering only hands over the build method; the objects come into being when that method
 * runs with a scene. It works through look, ground, plants, animals, clouds, pet, camera, music
 * and sign, with small helpers that each create one child object and set its transform relative to
 * its parent. Positions come from tables and loop indices, not random numbers, so each build gives
 * the same layout. Movement is left to PlaygroundPet and FollowCamera, and the pet must exist
 * before the camera can be given its target.
 */
using System.Numerics;
using Wondertrail.Platform.Animation;
using Wondertrail.Platform.Audio;
using Wondertrail.Platform.Models;
using Wondertrail.Platform.Rendering;
using Wondertrail.Platform.Scenes;
using Wondertrail.Platform.UI;

namespace Wondertrail.Playground;

/// <summary>
/// The demo world: a meadow under a blue sky with trees, flowers, a pond and hills, a unicorn to walk around with
/// WASD, the arrow keys, a gamepad or the on-screen joystick, a follow camera and a welcome sign.
/// </summary>
public static class PlaygroundScene
{
    /// <summary>The scene's name.</summary>
    public const string Name = "Playground";

    private static readonly Color Grass = Color.Parse("#7cc25a");
    private static readonly Color LeafLight = Color.Parse("#84cf6a");

    /// <summary>Registers the demo world in a catalog (when the catalog does not have one yet).</summary>
    public static SceneCatalog Register(SceneCatalog catalog)
    {
        // An entry already under this name is kept, so registering twice is harmless and a caller
        // can put its own scene there first.
        if (!catalog.Contains(Name))
        {
            catalog.Register(Name, Build);
        }

        return catalog;
    }

    /// <summary>Fills <paramref name="scene"/> with the demo world.</summary>
    public static void Build(Scene scene)
    {
        var look = scene.Create("Look").AddComponent<RenderSettings>();
        look.SkyTopColor = Color.Parse("#5aa6ee");
        look.SkyHorizonColor = Color.Parse("#dff1ff");
        // Same colour as the horizon, so distant ground and hills fade into the sky; change the
        // two together.
        look.FogColor = Color.Parse("#dff1ff");
        look.AmbientColor = Color.Parse("#7d8fae");
        look.AmbientGroundColor = Color.Parse("#5f6b48");
        look.FogStart = 25;
        look.FogEnd = 110;

        var sun = scene.Create("Sun");
        sun.Transform.LocalEulerAngles = new Vector3(48, -35, 0);
        var light = sun.AddComponent<Light>();
        light.Color = Color.Parse("#fff3dc");
        light.Intensity = 0.7f;

        var ground = scene.Create("Ground");
        ground.Layer = 8;
        Part(ground, "Grass", Wondertrail.Platform.Rendering.PrimitiveKind.Plane, Vector3.Zero, new Vector3(400, 1, 400), Grass);
        // The small heights of the path, pond and rim lift them off the grass at height 0, so the
        // surfaces do not coincide and flicker. The pond also ends slightly higher than its wider
        // rim, which leaves the rim showing only as a border.
        Part(ground, "Path", Wondertrail.Platform.Rendering.PrimitiveKind.Cylinder, new Vector3(0, 0.005f, 6), new Vector3(3.2f, 0.01f, 26), Color.Parse("#e2bf7e"));
        Part(ground, "Pond", Wondertrail.Platform.Rendering.PrimitiveKind.Cylinder, new Vector3(-9, 0.01f, 12), new Vector3(9, 0.02f, 6), Color.Parse("#7cc6f2"), gloss: 0.9f);
        Part(ground, "PondRim", Wondertrail.Platform.Rendering.PrimitiveKind.Cylinder, new Vector3(-9, 0.005f, 12), new Vector3(10, 0.015f, 7), Color.Parse("#cfe7a8"));
        for (var i = 0; i < 7; i++)
        {
            // Angles are in radians: seven steps of 0.9 end at 5.4, just short of a full turn
            // (about 6.28), so the hills ring the meadow without overlapping the first. Distances
            // cycle through 55, 67 and 79.
            var a = i * 0.9f;
            var d = 55 + (i % 3 * 12);
            // The centre lies 4 units below the ground, so only the upper part of each sphere
            // shows as a hill.
            Part(ground, "Hill" + i, Wondertrail.Platform.Rendering.PrimitiveKind.Sphere, new Vector3(MathF.Sin(a) * d, -4, (MathF.Cos(a) * d) + 20), new Vector3(30 + (i * 3), 14 + (i % 3 * 4), 26), i % 2 == 0 ? LeafLight : Color.Parse("#a2d877"));
        }

        var trees = scene.Create("Trees");
        (float X, float Z, float S)[] spots = [(-6, 4, 1), (6.5f, 8, 1.2f), (-4, 18, 1.3f), (8, 20, 0.9f), (-14, 3, 1.4f), (14, 12, 1.5f), (3, 28, 1.2f), (-10, 26, 1), (18, -2, 1.3f), (-18, 16, 1.2f), (11, -8, 1), (-8, -6, 1.1f)];
        for (var i = 0; i < spots.Length; i++)
        {
            // Indices 3, 7 and 11 become pines; the turn of 37 per index keeps neighbouring copies
            // from facing the same way.
            Prop(trees, i % 4 == 3 ? "PineTree" : "Tree", "Tree" + i, new Vector3(spots[i].X, 0, spots[i].Z), spots[i].S * 1.6f, i * 37);
        }

        var flowers = scene.Create("Flowers");
        string[] kinds = ["Flower", "Poppy", "Flower", "Mushroom"];
        for (var i = 0; i < 36; i++)
        {
            // About 137.5 degrees in radians, the golden angle: successive flowers spread evenly
            // around the spiral instead of lining up in spokes, while the radius grows from 3.5 to
            // 21.
            var a = i * 2.399f;
            var r = 3.5f + (i * 0.5f);
            var pos = new Vector3(MathF.Sin(a) * r, 0, (MathF.Cos(a) * r) + 8);
            // Keeps the strip along the path clear by pushing flowers outwards on their own side:
            // x = -1 becomes -4.5. Sign gives 0 for 0, so an exact 0, as for the first flower, is
            // treated as positive and lands at 3.5.
            if (MathF.Abs(pos.X) < 2.2f)
            {
                pos.X += 3.5f * MathF.Sign(pos.X == 0 ? 1 : pos.X);
            }

            Prop(flowers, kinds[i % kinds.Length], "Flower" + i, pos, 1f, i * 53);
        }

        var rocks = scene.Create("Rocks");
        Prop(rocks, "Rock", "Rock", new Vector3(-4.5f, 0, 9), 1.4f, 20);
        Prop(rocks, "Rock", "Rock2", new Vector3(5, 0, 15), 1.1f, 70);
        var friends = scene.Create("Friends");
        Prop(friends, "Fox", "Fox", new Vector3(3.5f, 0, 11), 1f, 200);
        Prop(friends, "Owl", "Owl", new Vector3(-3.2f, 0, 14), 1f, 160);
        Prop(friends, "Signpost", "Signpost", new Vector3(2.4f, 0, 5), 1f, 190);

        var clouds = scene.Create("Clouds");
        for (var i = 0; i < 6; i++)
        {
            var c = scene.Create("Cloud" + i, clouds);
            c.Transform.LocalPosition = new Vector3(-40 + (i * 17), 16 + (i % 2 * 3), 70 + (i % 3 * 8));
            for (var k = 0; k < 4; k++)
            {
                // Offsets of -1.5, -0.5, 0.5 and 1.5 centre the four puffs on the cloud; the outer
                // ones are 3 wide and the inner ones 3.8, so the cloud tapers at its ends.
                Part(c, "Puff" + k, Wondertrail.Platform.Rendering.PrimitiveKind.Sphere, new Vector3((k - 1.5f) * 2.6f, k % 2 * 0.8f, 0), new Vector3(4.2f - (MathF.Abs(k - 1.5f) * 0.8f), 3, 3.2f), Color.White, emission: new Color(0.55f, 0.55f, 0.55f));
            }
        }

        var pet = Unicorn(scene);
        var cam = scene.Create("Main Camera");
        cam.Tag = "MainCamera";
        // Only a starting pose: FollowCamera recomputes position and aim in its LateUpdate, using
        // its own offset.
        cam.Transform.LocalPosition = new Vector3(0, 3.4f, -6.5f);
        cam.Transform.LookAt(new Vector3(0, 1.2f, 1));
        var camera = cam.AddComponent<Camera>();
        camera.FieldOfView = 55;
        var follow = cam.AddComponent<FollowCamera>();
        follow.Target = pet.Transform;

        // Without a clip library or this clip the scene is still built, just without music.
        if (ClipLibrary.Of(scene.Runtime) is { } clips && clips.TryGet("MeadowTheme", out var theme))
        {
            var music = scene.Create("Music").AddComponent<AudioSource>();
            music.Clip = theme;
            music.Loop = true;
            music.Volume = 0.45f;
        }

        var canvas = scene.Create("Canvas");
        canvas.Layer = 5;
        canvas.AddComponent<Canvas>();
        var panel = scene.Create("Panel", canvas);
        var rect = panel.AddComponent<RectTransform>();
        // Anchor and pivot at zero measure from the parent's top-left corner, so the position runs
        // right and down.
        rect.Anchor = Vector2.Zero;
        rect.Pivot = Vector2.Zero;
        rect.AnchoredPosition = new Vector2(36, 28);
        rect.SizeDelta = new Vector2(470, 190);
        // One of the names in UiShapes, so it is drawn as a shape and needs no picture file.
        panel.AddComponent<Image>().Sprite = "card";
        panel.GetComponent<Image>()!.Color = Color.Parse("#fffaf0");
        // Both labels are children of the card, which high contrast mode relies on to find the
        // panel behind a text. Their boxes must fit its 470 by 190: the body ends at 446 across
        // and 180 down.
        Label(panel, "Title", "Welcome, explorer!", 34, "#e0604c", new Vector2(26, 18), new Vector2(420, 48));
        Label(panel, "Body", "Walk your unicorn with W A S D, the arrow keys or the joystick. Press Jump to hop over the flowers!", 23, "#463c5a", new Vector2(26, 70), new Vector2(420, 110));
    }

    private static void Label(GameObject parent, string name, string text, int size, string colour, Vector2 at, Vector2 box)
    {
        var go = parent.Scene!.Create(name, parent);
        var rect = go.AddComponent<RectTransform>();
        rect.Anchor = Vector2.Zero;
        rect.Pivot = Vector2.Zero;
        rect.AnchoredPosition = at;
        rect.SizeDelta = box;
        var label = go.AddComponent<Text>();
        label.Value = text;
        label.FontSize = size;
        label.Color = Color.Parse(colour);
        label.Wrap = true;
    }

    /// <summary>Adds a shape as a child of <paramref name="parent"/>.</summary>
    internal static GameObject Part(GameObject parent, string name, Wondertrail.Platform.Rendering.PrimitiveKind kind, Vector3 position, Vector3 scale, Color color, Vector3? euler = null, Color? emission = null, float gloss = 0.25f, bool shadow = false)
    {
        var go = parent.Scene!.Create(name, parent);
        go.Transform.LocalPosition = position;
        go.Transform.LocalScale = scale;
        if (euler is { } e)
        {
            go.Transform.LocalEulerAngles = e;
        }

        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = kind;
        r.CastShadows = shadow;
        // Each part gets its own material, so recolouring one leaves the others alone; without an
        // emission colour it is black and adds no glow.
        r.Material = new Material(color) { Emission = emission ?? Color.Black, Glossiness = gloss };
        return go;
    }

    private static void Prop(GameObject parent, string model, string name, Vector3 at, float scale, float turn)
    {
        var go = parent.Scene!.Create(name, parent);
        go.Transform.LocalPosition = at;
        go.Transform.LocalScale = new Vector3(scale);
        go.Transform.LocalEulerAngles = new Vector3(0, turn, 0);
        go.AddComponent<ModelRenderer>().ModelName = model;
    }

    /// <summary>
    /// PlaygroundPet sets the Animator's "isWalking" flag each update and overwrites the pet's
    /// height with its hop height, so the pet always stands on ground at height 0, whatever Y is
    /// given here.
    /// </summary>
    private static GameObject Unicorn(Scene scene)
    {
        var pet = scene.Create("Pet");
        pet.Tag = "Player";
        pet.Transform.LocalPosition = new Vector3(0, 0, 1);
        pet.Transform.LocalScale = new Vector3(1.3f);
        pet.AddComponent<ModelRenderer>().ModelName = "Unicorn";
        pet.AddComponent<Animator>().ControllerName = "Unicorn";
        pet.AddComponent<PlaygroundPet>();
        return pet;
    }
}
