using System.Numerics;
using R = Wondertrail.Platform.Rendering;

namespace Wondertrail.Desktop;

/// <summary>A camera's view pyramid between its near and far planes, for testing bounding spheres against it.</summary>
internal readonly struct ViewVolume
{
    private readonly Matrix4x4 view;
    private readonly float near;
    private readonly float far;
    private readonly float tx;
    private readonly float ty;
    private readonly float kx;
    private readonly float ky;

    public ViewVolume(R.Camera cam)
    {
        view = cam.WorldToCameraMatrix;
        near = cam.NearClipPlane;
        far = cam.FarClipPlane;
        ty = MathF.Tan(cam.FieldOfView * MathF.PI / 360f);
        tx = ty * cam.Aspect;
        (kx, ky) = (MathF.Sqrt(1 + (tx * tx)), MathF.Sqrt(1 + (ty * ty)));
    }

    /// <summary>The tangent of half the vertical field of view.</summary>
    public float HalfHeight => ty;

    /// <summary>Whether a sphere can be seen; <paramref name="depth"/> is its centre's distance along the view.</summary>
    public bool Contains(Vector3 centre, float radius, out float depth)
    {
        var c = Vector3.Transform(centre, view);
        depth = c.Z;
        return !(c.Z + radius < near || c.Z - radius > far
            || MathF.Abs(c.X) > (c.Z * tx) + (radius * kx) || MathF.Abs(c.Y) > (c.Z * ty) + (radius * ky));
    }
}
