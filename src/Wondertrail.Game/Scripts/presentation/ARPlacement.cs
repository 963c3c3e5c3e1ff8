using System.Numerics;
using Wondertrail.Platform.Devices;
using Wondertrail.Platform.Rendering;
using Wondertrail.Platform.Scenes;

namespace Wondertrail.Game.Scripts.Presentation;

/// <summary>
/// Shows a marker where the surface under the screen centre is, and puts one model there at the first new touch.
/// </summary>
public class ARPlacement : Behaviour
{
    /// <summary>The model to place.</summary>
    public GameObject arObjectToSpawn = null!;

    /// <summary>The marker shown on the detected surface.</summary>
    public GameObject placementIndicator = null!;

    /// <summary>The placed model; null until the first placement.</summary>
    public GameObject? spawnedObject;

    /// <summary>Where the model would go now.</summary>
    public Pose PlacementPose = Pose.Identity;

    /// <summary>The scene's AR ray casts.</summary>
    public IArSession? arRaycaster;

    /// <summary>A surface is under the screen centre this frame.</summary>
    public bool placementPoseIsValid;

    private readonly List<ArRaycastHit> hits = [];

    protected override void Start()
    {
        Runtime.Time.TimeScale = 1;
        arRaycaster = ArSession.Of(Runtime);
    }

    protected override void Update()
    {
        var input = Runtime.Input;
        if (spawnedObject is null && placementPoseIsValid && input.TouchCount > 0 && input.PointerDown)
        {
            ARPlaceObject();
        }

        UpdatePlacementPose();
        UpdatePlacementIndicator();
    }

    private void ARPlaceObject() => spawnedObject = ObjectCopy.Instantiate(arObjectToSpawn, PlacementPose.Position, PlacementPose.Rotation);

    private void UpdatePlacementPose()
    {
        var camera = Camera.Main(Runtime);
        var centre = camera is null
            ? new Vector2(Runtime.ScreenSize.Width * 0.5f, Runtime.ScreenSize.Height * 0.5f)
            : new Vector2(camera.PixelWidth * 0.5f, camera.PixelHeight * 0.5f);
        arRaycaster!.Raycast(centre, hits, TrackableType.AllPlanes);
        placementPoseIsValid = hits.Count > 0;
        if (placementPoseIsValid)
        {
            PlacementPose = hits[0].Pose;
        }
    }

    private void UpdatePlacementIndicator()
    {
        if (spawnedObject is null && placementPoseIsValid)
        {
            placementIndicator.SetActive(true);
            placementIndicator.Transform.Position = PlacementPose.Position;
            placementIndicator.Transform.Rotation = PlacementPose.Rotation;
        }
        else
        {
            placementIndicator.SetActive(false);
        }
    }
}
