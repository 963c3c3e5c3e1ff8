using System.Numerics;
using Wondertrail.Platform.Scenes;

namespace Wondertrail.Game.Scripts.World;

/// <summary>A compass needle that spins about the screen axis as the player turns.</summary>
public class Compass : Behaviour
{
    /// <summary>The player's pose.</summary>
    public Transform? playerTransform;

    /// <summary>The needle's angles in degrees; Z follows the player's heading each frame.</summary>
    public Vector3 dir;

    /// <inheritdoc />
    protected override void Update()
    {
        if (playerTransform is null)
        {
            return;
        }

        dir.Z = playerTransform.EulerAngles.Y;
        Transform.LocalEulerAngles = dir;
    }
}
