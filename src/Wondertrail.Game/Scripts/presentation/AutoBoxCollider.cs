using System.Numerics;
using Wondertrail.Platform.Models;
using Wondertrail.Platform.Physics;
using Wondertrail.Platform.Rendering;
using Wondertrail.Platform.Scenes;
using RenderPrimitive = Wondertrail.Platform.Rendering.PrimitiveKind;

namespace Wondertrail.Game.Scripts.Presentation;

/// <summary>
/// Fits its object's box collider (a trigger) and capsule collider (solid, along Z) to a model, when the object
/// wakes. The model's mesh is its primitive shape or, for a model of parts, every part's box.
/// </summary>
public class AutoBoxCollider : Behaviour
{
    /// <summary>The object whose mesh is measured.</summary>
    public GameObject? model;

    protected override void Awake()
    {
        var rotation = Transform.Rotation;
        Transform.Rotation = Quaternion.Identity;
        var (center, extents) = CalculateBoundingBox(model);
        CreateBoundingCube(center, extents);
        Transform.Rotation = rotation;
    }

    /// <summary>The world-space box around the object's mesh as centre and half-size; a unit box where there is nothing to measure.</summary>
    public (Vector3 Center, Vector3 Extents) CalculateBoundingBox(GameObject? go)
    {
        var unit = new Vector3(0.5f);
        if (go is null)
        {
            Runtime.Log.Error("CalculateBoundingBox: object is null");
            return (Vector3.Zero, unit);
        }

        var vertices = new List<Vector3>();
        if (go.GetComponent<MeshRenderer>() is { } mesh)
        {
            var half = HalfSize(mesh.Mesh);
            for (var corner = 0; corner < 8; corner++)
            {
                vertices.Add(Corner(half, corner));
            }

            for (var i = 0; i < vertices.Count; i++)
            {
                vertices[i] = go.Transform.TransformPoint(vertices[i]);
            }
        }
        else if (go.GetComponent<ModelRenderer>() is { } skinned)
        {
            if (skinned.Model is { } m)
            {
                var matrices = new Matrix4x4[m.Parts.Count];
                m.ComputeMatrices(null, go.Transform.LocalToWorld, matrices);
                for (var p = 0; p < m.Parts.Count; p++)
                {
                    var half = m.Parts[p].Size / 2f;
                    for (var corner = 0; corner < 8; corner++)
                    {
                        vertices.Add(Vector3.Transform(Corner(half, corner), matrices[p]));
                    }
                }
            }
        }
        else
        {
            Runtime.Log.Error("CalculateBoundingBox: no mesh found on the given object");
            return (go.Transform.Position, unit);
        }

        if (vertices.Count == 0)
        {
            Runtime.Log.Error("CalculateBoundingBox: mesh doesn't have vertices");
            return (go.Transform.Position, unit);
        }

        var min = vertices[0];
        var max = vertices[0];
        foreach (var v in vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }

        var extents = (max - min) / 2f;
        return (min + extents, extents);
    }

    /// <summary>Fits the colliders to a box of centre <paramref name="c"/> and half-size <paramref name="e"/>.</summary>
    public void CreateBoundingCube(Vector3 c, Vector3 e)
    {
        var p = Transform.Position;
        var box = GetComponent<BoxCollider>()!;
        box.Center = new Vector3(c.X - p.X, (c.Y - p.Y) * 0.5f, (c.Z - p.Z) * 0.5f);
        box.Size = e;

        var capsule = GetComponent<CapsuleCollider>()!;
        capsule.Direction = 2;
        capsule.Height = e.Z;
        capsule.Radius = 0.25f * (2f * e.X);
        capsule.Center = box.Center with { Y = box.Center.Y - (box.Size.Y / 2f) + capsule.Radius };

        box.IsTrigger = true;
    }

    private static Vector3 HalfSize(RenderPrimitive kind) => kind switch
    {
        RenderPrimitive.Capsule => new Vector3(0.5f, 1f, 0.5f),
        RenderPrimitive.Plane => new Vector3(0.5f, 0f, 0.5f),
        RenderPrimitive.Torus => new Vector3(0.5f, 0.125f, 0.5f),
        _ => new Vector3(0.5f),
    };

    private static Vector3 Corner(Vector3 half, int corner) =>
        new((corner & 1) == 0 ? -half.X : half.X, (corner & 2) == 0 ? -half.Y : half.Y, (corner & 4) == 0 ? -half.Z : half.Z);
}
