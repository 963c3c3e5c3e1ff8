using System.Numerics;
using Wondertrail.Platform.Physics;
using Wondertrail.Platform.Scenes;

namespace Wondertrail.Platform.Models;

/// <summary>
/// Shows a model on its object. The model is named by <see cref="ModelName"/> and resolved through the runtime's
/// <see cref="ModelLibrary"/> when first needed (or set directly). An <see cref="Animation.Animator"/> on this object
/// or above writes <see cref="Pose"/> each frame; the window back-end reads <see cref="GetParts"/> when it draws.
/// </summary>
public sealed class ModelRenderer : Behaviour
{
    private Model? model;
    private ModelPose? pose;
    private Matrix4x4[] matrices = [];
    private bool missingLogged;

    /// <summary>The model's name in content/models.</summary>
    public string ModelName { get; set; } = string.Empty;

    /// <summary>A colour multiplied into every part (RGBA, 1 = unchanged).</summary>
    public Vector4 Tint { get; set; } = Vector4.One;

    /// <summary>The model drawn; resolved from <see cref="ModelName"/> when first read. Null when there is no such model.</summary>
    public Model? Model
    {
        get
        {
            if (model is null && ModelName.Length > 0 && GameObject.Scene is not null)
            {
                model = ModelLibrary.For(Runtime).Get(ModelName);
                if (model is null && !missingLogged)
                {
                    missingLogged = true;
                    Runtime.Log.Warning($"ModelRenderer on '{GameObject.Path}': no model named '{ModelName}'");
                }
            }

            return model;
        }

        set
        {
            model = value;
            pose = null;
            ModelName = value?.Name ?? string.Empty;
        }
    }

    /// <summary>The pose drawn now (the rest pose until an animator writes one). Null without a model.</summary>
    public ModelPose? Pose => Model is { } m ? pose ??= new ModelPose(m) : null;

    /// <summary>Fills <paramref name="into"/> with every part's drawing for this frame, in world space.</summary>
    public void GetParts(List<PartDraw> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        if (Model is not { } m)
        {
            return;
        }

        if (matrices.Length != m.Parts.Count)
        {
            matrices = new Matrix4x4[m.Parts.Count];
        }

        m.ComputeMatrices(Pose, Transform.LocalToWorld, matrices);
        for (var i = 0; i < m.Parts.Count; i++)
        {
            var part = m.Parts[i];
            into.Add(new PartDraw(part, matrices[i], part.Color * Tint, part.Emission));
        }
    }

    /// <summary>The axis-aligned box around the posed model in world space, as centre and size.</summary>
    public (Vector3 Center, Vector3 Size) WorldBounds()
    {
        if (Model is not { } m)
        {
            return (Transform.Position, Vector3.Zero);
        }

        var world = new Matrix4x4[m.Parts.Count];
        m.ComputeMatrices(Pose, Transform.LocalToWorld, world);
        return m.BoundsOf(world);
    }

    /// <summary>
    /// Fits a box collider on this object to the model's rest-pose bounds (model space is the object's space),
    /// so a character's or prop's collider matches what is drawn.
    /// </summary>
    public void FitCollider(BoxCollider box)
    {
        ArgumentNullException.ThrowIfNull(box);
        if (Model is { } m)
        {
            box.Center = m.BoundsCenter;
            box.Size = m.BoundsSize;
        }
    }
}
