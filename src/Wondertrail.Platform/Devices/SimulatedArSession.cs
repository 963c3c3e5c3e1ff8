using System.Numerics;
using Wondertrail.Platform.Rendering;

namespace Wondertrail.Platform.Devices;

/// <summary>
/// The AR session of a desktop or headless run: a floor plane at <see cref="FloorHeight"/> is "detected" a moment
/// after each scene loads (<see cref="DetectionSeconds"/> of unscaled time), and ray casts from the main camera hit
/// it. The detected part is a square of <see cref="PlaneHalfSize"/> around <see cref="PlaneCenter"/>; beyond it
/// the plane counts as extended (within infinity). Tests set <see cref="Status"/> to simulate a refused camera.
/// </summary>
public sealed class SimulatedArSession : IArSession, IFrameSystem
{
    private static readonly Vector3 Up = new(0, 1, 0);

    private readonly GameRuntime runtime;
    private float sinceLoad;

    /// <summary>A simulated session of <paramref name="runtime"/>.</summary>
    public SimulatedArSession(GameRuntime runtime) => this.runtime = runtime;

    /// <summary>The session's state; it becomes <see cref="ArSessionStatus.Tracking"/> once the floor is detected, unless set to an error.</summary>
    public ArSessionStatus Status { get; set; } = ArSessionStatus.Initializing;

    /// <summary>Height of the simulated floor in world units.</summary>
    public float FloorHeight { get; set; }

    /// <summary>Centre (X, Z) of the detected part of the floor.</summary>
    public Vector2 PlaneCenter { get; set; }

    /// <summary>Half the side of the detected square.</summary>
    public float PlaneHalfSize { get; set; } = 4f;

    /// <summary>Seconds after a scene load before the floor is detected; 0 detects it at once.</summary>
    public float DetectionSeconds { get; set; } = 1f;

    /// <summary>True once the floor counts as detected.</summary>
    public bool FloorDetected => sinceLoad >= DetectionSeconds && !Status.IsError();

    /// <inheritdoc />
    public bool Raycast(Vector2 screenPoint, List<ArRaycastHit> hits, TrackableType types = TrackableType.AllPlanes)
    {
        hits.Clear();
        if (!FloorDetected || Camera.Main(runtime) is not { } camera)
        {
            return false;
        }

        var ray = camera.ScreenPointToRay(screenPoint);
        if (ray.Direction.Y > -1e-4f)
        {
            return false;
        }

        var distance = (FloorHeight - ray.Origin.Y) / ray.Direction.Y;
        if (distance < 0f)
        {
            return false;
        }

        var point = ray.GetPoint(distance);
        var inside = MathF.Abs(point.X - PlaneCenter.X) <= PlaneHalfSize && MathF.Abs(point.Z - PlaneCenter.Y) <= PlaneHalfSize;
        var kind = inside ? TrackableType.PlaneWithinBounds : TrackableType.PlaneWithinInfinity;
        if ((types & kind) == 0)
        {
            if (!inside || (types & TrackableType.PlaneWithinInfinity) == 0)
            {
                return false;
            }

            kind = TrackableType.PlaneWithinInfinity;
        }

        // the pose lies flat on the floor and faces away from the viewer, as a marker placed by hand would
        var yaw = MathF.Atan2(ray.Direction.X, ray.Direction.Z);
        hits.Add(new ArRaycastHit(new Pose(point, Quaternion.CreateFromAxisAngle(Up, yaw)), distance, kind));
        return true;
    }

    /// <inheritdoc />
    public void OnSceneLoaded(GameRuntime rt)
    {
        sinceLoad = 0f;
        if (!Status.IsError())
        {
            Status = DetectionSeconds <= 0f ? ArSessionStatus.Tracking : ArSessionStatus.Initializing;
        }
    }

    /// <inheritdoc />
    public void OnAfterUpdate(GameRuntime rt)
    {
        sinceLoad += rt.Time.UnscaledDeltaTime;
        if (Status == ArSessionStatus.Initializing && FloorDetected)
        {
            Status = ArSessionStatus.Tracking;
        }
    }
}
