/*
 * Takes the pose once, in Start, so the marker does not follow a camera that moves later.
 */
using Wondertrail.Platform.Rendering;
using Wondertrail.Platform.Scenes;

namespace Wondertrail.Game.Scripts.Presentation;

/// <summary>Leaves a marker object "CameraTargetTransform" at the camera's starting pose.</summary>
public class MatchEditorCamera : Behaviour
{
    public Camera? myCamera;
    public bool matchCameraDurringPlay = true;
    /// <summary>
    /// Replaced by the new marker's transform; keeps its earlier value when the flag is off or this
    /// object has no camera.
    /// </summary>
    public Transform? targetTransform;

    protected override void Start()
    {
        // Overwrites any camera assigned beforehand, so only one on this same object counts.
        myCamera = GetComponent<Camera>();
        if (matchCameraDurringPlay && myCamera is not null)
        {
            var marker = Runtime.Scene.Create("CameraTargetTransform");
            marker.Transform.Position = myCamera.Transform.Position;
            marker.Transform.Rotation = myCamera.Transform.Rotation;
            targetTransform = marker.Transform;
        }
    }
}
