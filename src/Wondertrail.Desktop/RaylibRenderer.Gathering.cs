using System.Numerics;
using Raylib_cs;
using Wondertrail.Platform;
using Wondertrail.Platform.Models;
using R = Wondertrail.Platform.Rendering;

namespace Wondertrail.Desktop;

/// <summary>Gathering: every enabled mesh and model of the scene becomes shapes to draw and shadow casters.</summary>
internal sealed unsafe partial class RaylibRenderer
{
    /// <summary>The gloss of a scene mesh's surface.</summary>
    private const float MeshGloss = 0.25f;

    /// <summary>The tube thickness a torus is made with when nothing says otherwise (against its ring's size).</summary>
    private const float MeshTube = 0.25f;

    /// <summary>The smallest shadow disc: thin things still cast a shadow a child can see.</summary>
    private const float MinShadowRadius = 0.3f;

    /// <summary>A mesh's shadow disc against its widest side: larger covers more ground and costs more pixels.</summary>
    private const float MeshShadowSpread = 0.75f;

    /// <summary>A model's shadow disc against its widest side; models are rounder than boxes, so a little less.</summary>
    private const float ModelShadowSpread = 0.6f;

    /// <summary>How far above a model's feet its shadow sits, so the ground under it does not hide the shadow.</summary>
    private const float ModelShadowLift = 0.05f;

    private void GatherShapes(GameRuntime rt, R.Camera cam)
    {
        shapes.Clear();
        casters.Clear();
        foreach (var m in rt.FindObjectsOfType<R.MeshRenderer>())
        {
            if (!m.IsActiveAndEnabled)
            {
                continue;
            }

            var mat = m.Material;
            var world = m.Transform.LocalToWorld;
            shapes.Add(new Shape(m.Mesh, world, mat.Color.ToVector4(), new Vector3(mat.Emission.R, mat.Emission.G, mat.Emission.B), mat.Glossiness, mat.Texture, MeshTube, true));
            if (m.CastShadows)
            {
                var sc = m.Transform.LossyScale;
                casters.Add(new Vector4(world.Translation - new Vector3(0, sc.Y * 0.5f, 0), MathF.Max(MinShadowRadius, MathF.Max(sc.X, sc.Z) * MeshShadowSpread)));
            }
        }

        foreach (var model in rt.FindObjectsOfType<ModelRenderer>())
        {
            if (!model.IsActiveAndEnabled || model.Model is null)
            {
                continue;
            }

            var (centre, size) = model.WorldBounds();
            AddMerged(model, centre, size, cam, IsStill(model));

            // the shadow falls below the model's feet only, so a model never darkens itself
            casters.Add(new Vector4(centre with { Y = centre.Y - (size.Y * 0.5f) + ModelShadowLift }, MathF.Max(MinShadowRadius, MathF.Max(size.X, size.Z) * ModelShadowSpread)));
        }

        if (baked.Count > bakedSeen.Count)
        {
            foreach (var gone in baked.Keys.Where(k => !bakedSeen.Contains(k)).ToList())
            {
                Raylib.UnloadMesh(baked[gone].Mesh);
                baked.Remove(gone);
            }
        }

        bakedSeen.Clear();
    }
}
