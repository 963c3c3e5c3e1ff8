using System.Numerics;
using R = Wondertrail.Platform.Rendering;

namespace Wondertrail.Desktop;

/// <summary>Culling and shadow casters: what the camera can see, and the nearest shadows that fall on it.</summary>
internal sealed unsafe partial class RaylibRenderer
{
    /// <summary>A shape smaller than this on screen, in pixels, is skipped: smaller than half a pixel shows nothing.</summary>
    private const float MinShapePixels = 0.4f;

    /// <summary>How far below a caster's foot its shadow reaches, beyond twice its disc: more darkens slopes further down.</summary>
    private const float ShadowDrop = 0.5f;

    private void PickShadowCasters(R.Camera cam, in ViewVolume volume)
    {
        var camPos = cam.Transform.Position;

        // the nearest shadows that can be seen: a shadow off screen darkens nothing that is drawn
        nearCasters.Clear();
        foreach (var c in casters)
        {
            if (volume.Contains(new Vector3(c.X, c.Y, c.Z), c.W, out _))
            {
                nearCasters.Add((c, Vector3.DistanceSquared(new Vector3(c.X, c.Y, c.Z), camPos)));
            }
        }

        nearCasters.Sort((a, b) => a.Distance.CompareTo(b.Distance));
        if (nearCasters.Count > LitShader.MaxShadows)
        {
            nearCasters.RemoveRange(LitShader.MaxShadows, nearCasters.Count - LitShader.MaxShadows);
        }

        casterRects.Clear();
        foreach (var (c, _) in nearCasters)
        {
            // the shadow darkens what lies under its disc, down to a little below the caster's foot
            var reach = (2 * c.W) + ShadowDrop;
            casterRects.Add(ScreenRect(cam, new Vector3(c.X - c.W, c.Y - reach, c.Z - c.W), new Vector3(c.X + c.W, c.Y, c.Z + c.W)));
        }
    }

    private void CullShapes(R.Camera cam, in ViewVolume volume)
    {
        var pixelsPerUnit = cam.PixelHeight * 0.5f / volume.HalfHeight;
        visible.Clear();
        for (var i = 0; i < shapes.Count; i++)
        {
            // bounding sphere of the unit shape under the shape's matrix, tested against the view pyramid
            var sh = shapes[i];
            var radius = BoundingRadius(sh);
            if (!volume.Contains(sh.World.Translation, radius, out var depth))
            {
                continue;
            }

            var px = radius * pixelsPerUnit / MathF.Max(depth, cam.NearClipPlane);
            if (px < MinShapePixels)
            {
                continue;
            }

            visible.Add((i, DetailFor(px), depth, depth + radius));
        }
    }
}
