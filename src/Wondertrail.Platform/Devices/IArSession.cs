using System.Numerics;

namespace Wondertrail.Platform.Devices;

/// <summary>
/// The augmented-reality session of the device: its state and ray casts from the screen against detected surfaces.
/// One per runtime (<see cref="ArSession.Of"/>); main thread only.
/// </summary>
public interface IArSession
{
    /// <summary>The session's state.</summary>
    ArSessionStatus Status { get; }

    /// <summary>
    /// Casts the ray through <paramref name="screenPoint"/> (pixels from the bottom-left of the main camera's
    /// picture) against the detected surfaces of <paramref name="types"/>; fills <paramref name="hits"/> nearest
    /// first (it is cleared first) and returns true when there is at least one.
    /// </summary>
    bool Raycast(Vector2 screenPoint, List<ArRaycastHit> hits, TrackableType types = TrackableType.AllPlanes);
}
