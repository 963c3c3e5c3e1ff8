using System.Numerics;
using Wondertrail.Game.Scripts.State;
using Wondertrail.Platform.Scenes;

namespace Wondertrail.Game.Scripts.World;

/// <summary>
/// The follow camera: shows the chosen pet and rides straight behind its heading at a fixed height and distance,
/// looking where it looks, pitched down. No smoothing: it copies the pet's yaw and position in the same frame.
/// </summary>
public class PetTrackerCam : Behaviour
{
    /// <summary>The scene's unicorn.</summary>
    public GameObject? unicorn;

    /// <summary>The scene's dragon.</summary>
    public GameObject? dragon;

    /// <summary>The scene's firebird.</summary>
    public GameObject? firebird;

    /// <summary>The pet followed, chosen when the scene starts; none when the stored pet names none of the three.</summary>
    public GameObject? target;

    /// <summary>Starting offset from the pet, X.</summary>
    public float xOffset;

    /// <summary>Starting offset from the pet, Y (the height kept above it).</summary>
    public float yOffset = 3f;

    /// <summary>Starting offset from the pet, Z.</summary>
    public float zOffset = -6f;

    /// <summary>Downward pitch in degrees on top of the pet's orientation.</summary>
    public float xRot = 15f;

    /// <summary>The current offset, recomputed each frame.</summary>
    public Vector3 offset;

    /// <summary>How quickly the calm camera follows a turn: the time constant of its swing, in seconds.</summary>
    public const float CalmSeconds = 0.4f;

    private bool calmStarted;

    /// <inheritdoc />
    protected override void Start()
    {
        unicorn?.SetActive(false);
        dragon?.SetActive(false);
        firebird?.SetActive(false);
        var pet = PetChoiceDefault.PetOf(Runtime);
        Runtime.Log.Info("Pet: " + pet);
        target = pet switch
        {
            "Unicorn" => unicorn,
            "Dragon" => dragon,
            "Firebird" => firebird,
            _ => null,
        };
        target?.SetActive(true);
        offset = new Vector3(xOffset, yOffset, zOffset);
    }

    /// <inheritdoc />
    protected override void LateUpdate()
    {
        if (target is null)
        {
            return;
        }

        var pet = target.Transform;
        var rotation = pet.Rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitX, xRot * MathF.PI / 180f);
        var theta = PetUserControl.Yaw(pet.Rotation) * MathF.PI / 180f;
        var r = MathF.Sqrt((offset.X * offset.X) + (offset.Z * offset.Z));
        var wanted = new Vector3(-r * MathF.Sin(theta), yOffset, -r * MathF.Cos(theta));
        if (Runtime.Prefs.GetInt(PrefKeys.CalmCamera) == 1 && calmStarted)
        {
            // the calm camera swings round the pet over about a second instead of turning with it at once
            var k = 1f - MathF.Exp(-Runtime.Time.UnscaledDeltaTime / CalmSeconds);
            var flat = Vector3.Lerp(offset, wanted, k) with { Y = 0 };
            offset = (flat.LengthSquared() > 1e-6f ? Vector3.Normalize(flat) * r : wanted) with { Y = yOffset };
            Transform.Rotation = Quaternion.Slerp(Transform.Rotation, rotation, k);
        }
        else
        {
            offset = wanted;
            Transform.Rotation = rotation;
        }

        calmStarted = true;
        Transform.Position = pet.Position + offset;
    }
}
