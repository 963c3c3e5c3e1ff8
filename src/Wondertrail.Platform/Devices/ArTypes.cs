using System.Numerics;

namespace Wondertrail.Platform.Devices;

/// <summary>
/// The state of the AR session. The error states form one block at the end: <see cref="ArStatus.IsError"/> tells
/// them apart from the working states.
/// </summary>
public enum ArSessionStatus
{
    /// <summary>No session has started.</summary>
    None,

    /// <summary>The session is starting and looking for surfaces.</summary>
    Initializing,

    /// <summary>The device's position is tracked.</summary>
    Tracking,

    /// <summary>Tracking is lost for the moment (too dark, moving too fast).</summary>
    LostTracking,

    /// <summary>The session stopped with an unrecoverable failure.</summary>
    ErrorFatal,

    /// <summary>The camera may not be used: the player refused the permission.</summary>
    ErrorPermissionNotGranted,

    /// <summary>The camera is used by another application or missing.</summary>
    ErrorCameraNotAvailable,

    /// <summary>This device cannot run the session.</summary>
    ErrorNotSupported,
}

/// <summary>Kinds of detected surface a ray cast may hit; combine them with |.</summary>
[Flags]
public enum TrackableType
{
    /// <summary>Nothing.</summary>
    None = 0,

    /// <summary>A detected plane, inside the area seen so far.</summary>
    PlaneWithinBounds = 1,

    /// <summary>A detected plane, extended without limit.</summary>
    PlaneWithinInfinity = 2,

    /// <summary>A plane guessed before it was properly detected.</summary>
    PlaneEstimated = 4,

    /// <summary>Every kind of plane.</summary>
    AllPlanes = PlaneWithinBounds | PlaneWithinInfinity | PlaneEstimated,
}

/// <summary>A position and a rotation in world space.</summary>
public readonly record struct Pose(Vector3 Position, Quaternion Rotation)
{
    /// <summary>The origin with no rotation.</summary>
    public static Pose Identity { get; } = new(Vector3.Zero, Quaternion.Identity);
}

/// <summary>One surface hit by an AR ray cast.</summary>
/// <param name="Pose">Where the ray met the surface, rotated to lie on it.</param>
/// <param name="Distance">Distance from the ray's origin.</param>
/// <param name="HitType">The kind of surface.</param>
public readonly record struct ArRaycastHit(Pose Pose, float Distance, TrackableType HitType);

/// <summary>Helpers over the session states.</summary>
public static class ArStatus
{
    /// <summary>True for every error state.</summary>
    public static bool IsError(this ArSessionStatus status) => status >= ArSessionStatus.ErrorFatal;
}
