/*
 * Filters a camera's picture through a ladder of temporary images on its way to the destination.
 * OnRenderImage extracts and shrinks the bright parts, blurs them, marches rays when there is a
 * sun, and merges the results with the source in a last blit. One material serves the shader blits
 * and keeps its values between them, so a value must be set before the blit that reads it.
 */
using System.Numerics;
using Wondertrail.Platform.Rendering;
using Wondertrail.Platform.Scenes;

namespace Wondertrail.DesktopBench;

/// <summary>
/// A bloom-and-rays chain of the post-processing shader's five passes over the camera picture, the way a
/// full-screen effect uses them: bright pass, two down-samples, blurs, two ray marches and the composite.
/// </summary>
internal sealed class PassChain : Behaviour
{
    /// <summary>
    /// Made on the first frame that finds the shader and then reused; while it is null, each frame
    /// looks again.
    /// </summary>
    private Material? material;

    /// <summary>
    /// Only the comparison with 5 counts: lower values leave out the two ray marches and nothing
    /// else.
    /// </summary>
    public int Passes { get; set; } = 5;

    protected override void OnRenderImage(RenderImage source, RenderImage destination)
    {
        var g = Graphics.Of(Runtime);
        material ??= g.FindShader("Hidden/PostProcess") is { } shader ? new Material(shader) : null;
        if (material is null)
        {
            // The destination must be filled even without the shader, so the picture passes
            // through unchanged.
            g.Blit(source, destination);
            return;
        }

        var cam = GetComponent<Camera>()!;
        int w = source.Width, h = source.Height;
        material.SetFloat("_BloomThreshold", 0.9f);
        material.SetFloat("_BloomExtra", 0.1f);
        material.SetVector("_OneOverScreenSize", new Vector4(1f / (w / 2), 1f / (h / 2), 0, 0));
        // Half-float images keep brightness above 1 through the chain. All seven are taken even
        // when the rays are skipped, which lets one loop at the end release them.
        var half = g.GetTemporary(w / 2, h / 2, RenderImageFormat.RgbaHalf);
        var mip1 = g.GetTemporary(w / 4, h / 4, RenderImageFormat.RgbaHalf);
        var mip2 = g.GetTemporary(w / 8, h / 8, RenderImageFormat.RgbaHalf);
        var bx = g.GetTemporary(w / 8, h / 8, RenderImageFormat.RgbaHalf);
        var by = g.GetTemporary(w / 8, h / 8, RenderImageFormat.RgbaHalf);
        var r1 = g.GetTemporary(w / 4, h / 4, RenderImageFormat.RgbaHalf);
        var r2 = g.GetTemporary(w / 4, h / 4, RenderImageFormat.RgbaHalf);
        g.Blit(source, half, material, 2);
        g.Blit(half, mip1, material, 1);
        g.Blit(mip1, mip2, material, 1);
        material.SetFloat("_BlurSpread", 1);
        material.SetVector("_BlurDir", new Vector4(1, 0, 0, 0));
        g.Blit(mip1, bx, material, 3);
        material.SetVector("_BlurDir", new Vector4(0, 1, 0, 0));
        g.Blit(bx, by, material, 3);
        // Saves the narrow blur before the wide one reuses bx and by; the composite reads both.
        g.Blit(by, mip2);
        material.SetFloat("_BlurSpread", 6);
        material.SetVector("_BlurDir", new Vector4(1, 0, 0, 0));
        g.Blit(by, bx, material, 3);
        material.SetVector("_BlurDir", new Vector4(0, 1, 0, 0));
        g.Blit(bx, by, material, 3);
        var sun = Light.Sun(Runtime);
        if (sun is not null && Passes >= 5)
        {
            material.SetMatrix("_CameraVPMatrix", cam.WorldToCameraMatrix * cam.ProjectionMatrix);
            // A sun has a direction but no place, so a point 10000 units against its forward
            // stands for it. Dividing by the picture size turns pixels into fractions: x 640 of
            // 1280 becomes 0.5.
            var sp = cam.WorldToScreenPoint(cam.Transform.Position - (sun.Transform.Forward * 10000));
            material.SetVector("_GodRayScreenPos", new Vector4(sp.X / w, sp.Y / h, sp.Z, 0));
            material.SetInt("_GodRaySteps", 10);
            material.SetFloat("_GodRayLength", 1);
            material.SetFloat("_GodRayFalloff", 1);
            material.SetVector("_GodrayGlow", sun.Color.ToVector4() * sun.Intensity * 0.1f);
            material.SetTexture("_GodRayTex", mip1);
            g.Blit(source, r1, material, 4);
            material.SetFloat("_GodRayLength", 0.3f);
            material.SetFloat("_GodRayFalloff", 0.1f);
            material.SetVector("_GodrayGlow", Vector4.Zero);
            // The second march builds on the first, so r1 must be finished before this blit.
            material.SetTexture("_GodRayTex", r1);
            g.Blit(source, r2, material, 4);
            material.SetTexture("_GodRayTex", r2);
            material.SetTexture("_GodRayTexAlt", r1);
        }
        else
        {
            // Black adds no rays, and it replaces the ray images an earlier frame may have left in
            // the material.
            material.SetTexture("_GodRayTex", g.BlackTexture);
            material.SetTexture("_GodRayTexAlt", g.BlackTexture);
        }

        material.SetTexture("_BloomTex", by);
        material.SetTexture("_BloomTex2", mip2);
        material.SetFloat("_BloomAmount", 1.2f);
        material.SetFloat("_GodRayAmount", 1);
        g.Blit(source, destination, material, 0);
        // Released only after the composite, the last blit to read them; sooner, their contents
        // could be reused while still needed.
        foreach (var t in new[] { half, mip1, mip2, bx, by, r1, r2 })
        {
            g.ReleaseTemporary(t);
        }
    }
}
