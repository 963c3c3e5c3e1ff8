using System.Numerics;
using Raylib_cs;
using Wondertrail.Platform.Animation;
using Wondertrail.Platform.Models;
using R = Wondertrail.Platform.Rendering;

namespace Wondertrail.Desktop;

/// <summary>The renderer's meshes: unit shapes at five levels of detail, rings by thickness, and baked still props.</summary>
internal sealed unsafe partial class RaylibRenderer
{
    // a model no animator moves keeps its pose, so its parts can be drawn as one mesh while it stays put
    private static bool IsStill(ModelRenderer model) =>
        model.GetComponent<Animator>() is null && model.GameObject.GetComponentInParent<Animator>() is null;

    // Draws a model's opaque parts as one mesh. A still model's mesh is made again only when the model moves, its
    // tint changes or its parts need other levels of detail; a moving model's mesh keeps its triangles while the
    // parts and their details stay the same, and only its corners and normals are written again each frame.
    private void AddMerged(ModelRenderer model, Vector3 centre, Vector3 size, R.Camera cam, bool still)
    {
        bakedSeen.Add(model);
        var root = model.Transform.LocalToWorld;
        var distance = MathF.Max(Vector3.Distance(centre, cam.Transform.Position), cam.NearClipPlane);
        var pixelsPerUnit = cam.PixelHeight * 0.5f / MathF.Tan(cam.FieldOfView * MathF.PI / 360f) / distance;
        parts.Clear();
        model.GetParts(parts);

        // each part gets the detail its own size on screen needs: a tree's crown is round, its apples need few faces
        var details = partDetails;
        details.Clear();
        var signature = 17L;
        foreach (var part in parts)
        {
            var px = PartRadius(part) * pixelsPerUnit;
            var d = px < SmallestPart ? -1 : DetailFor(px);
            details.Add(d);
            signature = unchecked((signature * 31) + d);
            if (!still)
            {
                // a moving model keeps its triangles only while its colours and mirrorings stay as they were
                signature = unchecked((signature * 31) + part.Color.GetHashCode());
                signature = unchecked((signature * 31) + (part.World.GetDeterminant() < 0 ? 1 : 0));
            }
        }

        baked.TryGetValue(model, out var prop);
        var reuse = prop is not null && prop.Detail == signature && prop.Tint == model.Tint && (still ? prop.Root == root : prop.Live is not null);
        if (!reuse || !still)
        {
            pieces.Clear();
            for (var p = 0; p < parts.Count; p++)
            {
                var part = parts[p];
                if (part.Emission.W > 0 || part.Color.W < OpaqueAlpha || details[p] < 0)
                {
                    continue;
                }

                var start = shapes.Count;
                AddPart(part);
                for (var i = start; i < shapes.Count; i++)
                {
                    AddPieces(shapes[i], details[p]);
                }

                shapes.RemoveRange(start, shapes.Count - start);
            }

            if (reuse && prop!.Live is { } live)
            {
                MeshBuilder.Move(pieces, live);
                MeshBuilder.UpdateCorners(prop.Mesh, live);
            }
            else
            {
                if (prop is not null)
                {
                    Raylib.UnloadMesh(prop.Mesh);
                    baked.Remove(model);
                }

                if (MeshBuilder.Bake(pieces) is not { } data)
                {
                    foreach (var part in parts)
                    {
                        AddPart(part);
                    }

                    return;
                }

                prop = new BakedProp(MeshBuilder.Upload(data, dynamic: !still), root, signature, model.Tint, still ? null : data);
                baked[model] = prop;
            }
        }

        foreach (var part in parts.Where(p => p.Emission.W > 0 || p.Color.W < OpaqueAlpha))
        {
            AddPart(part);
        }

        var bounds = Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(centre);
        shapes.Add(new Shape(R.PrimitiveKind.Cube, bounds, Vector4.One, Vector3.Zero, ModelPartGloss, null, MeshTube, false, prop!.Mesh));
    }

    // level of detail for a shape whose bounding radius covers this many pixels
    // (software OpenGL pays for every triangle on one thread: each level keeps its facets some 25 to 40 pixels long)
    // a shape whose bounding radius on screen is above these many pixels is drawn at detail 4, 3, 2 and 1 (else 0):
    // lower steps round off curves sooner and cost more triangles on every small thing in view
    private const float Detail4Pixels = 150;
    private const float Detail3Pixels = 40;
    private const float Detail2Pixels = 12;
    private const float Detail1Pixels = 4;

    private static int DetailFor(float radiusPixels) =>
        radiusPixels > Detail4Pixels ? 4 : radiusPixels > Detail3Pixels ? 3 : radiusPixels > Detail2Pixels ? 2 : radiusPixels > Detail1Pixels ? 1 : 0;

    // a part smaller than this on screen (bounding radius in pixels) is left out of a baked prop
    private const float SmallestPart = 0.5f;

    // bounding radius of a model part in world units
    private static float PartRadius(in PartDraw part)
    {
        var scale = ScaleOf(part.World) * part.Part.Size;
        return (part.Part.Kind == PrimitiveKind.Torus ? new Vector3(scale.X, scale.X * 0.5f, scale.X) : scale).Length() * 0.5f;
    }

    private void AddPieces(in Shape sh, int detail)
    {
        var color = new Color((byte)Math.Clamp(sh.Color.X * 255, 0, 255), (byte)Math.Clamp(sh.Color.Y * 255, 0, 255), (byte)Math.Clamp(sh.Color.Z * 255, 0, 255), (byte)255);
        var world = sh.World;
        switch (sh.Kind)
        {
            case R.PrimitiveKind.Capsule:
                var (cylinder, top, bottom) = CapsuleMatrices(world);
                pieces.Add((meshData[(R.PrimitiveKind.Cylinder, detail)], cylinder, color));
                pieces.Add((meshData[(R.PrimitiveKind.Sphere, detail)], top, color));
                pieces.Add((meshData[(R.PrimitiveKind.Sphere, detail)], bottom, color));
                break;
            case R.PrimitiveKind.Cylinder:
            case R.PrimitiveKind.Cone:
                pieces.Add((meshData[(sh.Kind, detail)], Matrix4x4.CreateTranslation(0, -0.5f, 0) * world, color));
                break;
            case R.PrimitiveKind.Torus:
                pieces.Add((TorusData(sh.Tube, detail), world, color));
                break;
            default:
                pieces.Add((meshData[(sh.Kind, detail)], world, color));
                break;
        }
    }

    private static (Matrix4x4 Cylinder, Matrix4x4 Top, Matrix4x4 Bottom) CapsuleMatrices(in Matrix4x4 world)
    {
        // round caps whatever the scale: their height in the unit shape follows the width
        var scale = ScaleOf(world);
        var capY = Math.Clamp(Math.Max(scale.X, scale.Z) / Math.Max(scale.Y, 1e-4f), 0, 2);
        var half = Math.Max(0, 1 - (capY * 0.5f));
        var cap = Matrix4x4.CreateScale(1, capY, 1);
        return (Matrix4x4.CreateTranslation(0, -0.5f, 0) * Matrix4x4.CreateScale(1, half * 2, 1) * world,
            cap * Matrix4x4.CreateTranslation(0, half, 0) * world,
            cap * Matrix4x4.CreateTranslation(0, -half, 0) * world);
    }

    private const int DetailLevels = 5;

    private static readonly int[] TorusRings = [6, 8, 12, 20, 32];

    private MeshData TorusData(float tubeRatio, int detail)
    {
        var key = ((int)Math.Round(Math.Clamp(tubeRatio, 0.02f, 0.5f) * 40), detail);
        if (!toriData.TryGetValue(key, out var data))
        {
            data = MeshBuilder.Torus(TorusRings[detail], (TorusRings[detail] / 2) + 2, key.Item1 / 40f);
            toriData[key] = data;
        }

        return data;
    }

    private Mesh TorusMesh(float tubeRatio, int detail)
    {
        var key = ((int)Math.Round(Math.Clamp(tubeRatio, 0.02f, 0.5f) * 40), detail);
        if (!tori.TryGetValue(key, out var mesh))
        {
            mesh = MeshBuilder.Upload(TorusData(tubeRatio, detail));
            tori[key] = mesh;
        }

        return mesh;
    }

    private void BuildMeshes()
    {
        BuildMeshData();
        foreach (var (key, data) in meshData)
        {
            meshes[key] = MeshBuilder.Upload(data);
        }
    }

    private void BuildMeshData()
    {
        // five levels of detail; small shapes on screen use the coarse ones (software OpenGL pays per triangle),
        // down to a diamond for a part a few pixels across
        (int Rings, int Slices)[] sphere = [(2, 4), (4, 6), (6, 8), (10, 14), (16, 24)];
        int[] round = [4, 6, 8, 14, 24];
        for (var d = 0; d < DetailLevels; d++)
        {
            meshData[(R.PrimitiveKind.Cube, d)] = MeshBuilder.Cube();
            // a grid, so that the light worked out at its corners follows the view across a large floor
            meshData[(R.PrimitiveKind.Plane, d)] = MeshBuilder.Plane(8);
            meshData[(R.PrimitiveKind.Sphere, d)] = MeshBuilder.Sphere(sphere[d].Rings, sphere[d].Slices);
            meshData[(R.PrimitiveKind.Cylinder, d)] = MeshBuilder.Cylinder(round[d]);
            meshData[(R.PrimitiveKind.Cone, d)] = MeshBuilder.Cone(round[d]);
        }
    }
}
