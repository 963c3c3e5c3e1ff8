using Wondertrail.Platform.Scenes;

namespace Wondertrail.Game.Scripts.World;

/// <summary>Keeps the screen free to rotate with the device. A desktop window does not rotate, so the wish is only recorded.</summary>
public class ScreneOrientation : Behaviour
{
    /// <summary>The display orientation asked for each frame.</summary>
    public string orientation = string.Empty;

    /// <inheritdoc />
    protected override void Update() => orientation = "AutoRotation";
}
