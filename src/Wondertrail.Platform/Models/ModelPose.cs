using System.Numerics;

namespace Wondertrail.Platform.Models;

/// <summary>A part's change from its rest pose: an extra rotation about its pivot, a move of the pivot, a scale.</summary>
public readonly record struct PartPose(Quaternion Rotation, Vector3 Translation, Vector3 Scale)
{
    /// <summary>The rest pose: no change.</summary>
    public static PartPose Identity { get; } = new(Quaternion.Identity, Vector3.Zero, Vector3.One);

    /// <summary>Blends two part poses: <paramref name="t"/> 0 gives <paramref name="a"/>, 1 gives <paramref name="b"/>.</summary>
    public static PartPose Blend(in PartPose a, in PartPose b, float t) =>
        new(Quaternion.Slerp(a.Rotation, b.Rotation, t), Vector3.Lerp(a.Translation, b.Translation, t), Vector3.Lerp(a.Scale, b.Scale, t));
}

/// <summary>One pose of a model: a <see cref="PartPose"/> per part, by part index.</summary>
public sealed class ModelPose
{
    private readonly PartPose[] parts;

    /// <summary>A rest pose for a model.</summary>
    public ModelPose(Model model)
    {
        Model = model;
        parts = new PartPose[model.Parts.Count];
        Reset();
    }

    /// <summary>The model this pose is for.</summary>
    public Model Model { get; }

    /// <summary>The pose of a part by index.</summary>
    public PartPose this[int index]
    {
        get => parts[index];
        set => parts[index] = value;
    }

    /// <summary>The pose of a part by name; reading an unknown part gives the rest pose, writing one is ignored.</summary>
    public PartPose this[string name]
    {
        get => Model.IndexOf(name) is >= 0 and var i ? parts[i] : PartPose.Identity;
        set
        {
            if (Model.IndexOf(name) is >= 0 and var i)
            {
                parts[i] = value;
            }
        }
    }

    /// <summary>Puts every part back to rest.</summary>
    public void Reset() => Array.Fill(parts, PartPose.Identity);

    /// <summary>Copies another pose of the same model.</summary>
    public void CopyFrom(ModelPose other) => Array.Copy(other.parts, parts, parts.Length);

    /// <summary>Sets this pose to the blend of <paramref name="a"/> and <paramref name="b"/> at <paramref name="t"/>.</summary>
    public void Blend(ModelPose a, ModelPose b, float t)
    {
        for (var i = 0; i < parts.Length; i++)
        {
            parts[i] = PartPose.Blend(a.parts[i], b.parts[i], t);
        }
    }
}
