/*
 * Checks the drawing layer: the pool of temporary images, shaders read from content folders,
 * blits, and the chain of image effects on a camera. Most tests call Start, which puts a Graphics
 * on a RecordingGraphicsDevice, so they can count live images and inspect recorded draws instead
 * of pixels. The effect test uses the runtime's own Graphics instead, because its Tint component
 * draws through Graphics.Of. Tint and Broken are the effects it chains: one copies its input on,
 * the other throws.
 */
using Wondertrail.Platform.Rendering;
using Wondertrail.Platform.Scenes;
using Wondertrail.Testing;

namespace Wondertrail.Platform.Tests.Drawing;

public sealed class GraphicsTests
{
    /// <summary>
    /// The device is made here and is not the runtime's own, so its counts of images and draws come
    /// from this Graphics alone. The caller disposes the Harness.
    /// </summary>
    private static (Graphics Graphics, RecordingGraphicsDevice Device, Harness Game) Start(string? content = null)
    {
        var game = Harness.Start(contentDir: content);
        var device = new RecordingGraphicsDevice();
        var graphics = new Graphics(device, game.Runtime.Log, Graphics.ContentShaderFolder(game.Runtime));
        return (graphics, device, game);
    }

    [Fact]
    public void TemporaryImages_AreReusedBySizeAndFormat()
    {
        var (g, device, game) = Start();
        using var _ = game;
        var a = g.GetTemporary(640, 360, RenderImageFormat.RgbaHalf);
        var b = g.GetTemporary(640, 360, RenderImageFormat.RgbaHalf);
        // Both are borrowed at the same time, so they must be different images even though size
        // and format match.
        Assert.NotSame(a, b);
        g.ReleaseTemporary(a);
        Assert.Same(a, g.GetTemporary(640, 360, RenderImageFormat.RgbaHalf));

        // another format or size never gets the free image
        g.ReleaseTemporary(b);
        var other = g.GetTemporary(640, 360, RenderImageFormat.Rgba8);
        var smaller = g.GetTemporary(320, 180, RenderImageFormat.RgbaHalf);
        Assert.NotSame(b, other);
        Assert.NotSame(b, smaller);
        Assert.Equal((RenderImageFormat.Rgba8, 320, 180), (other.Format, smaller.Width, smaller.Height));
        // The four are a, b, other and smaller: borrowing a again made no new image, and b still
        // counts while it lies free in the pool.
        Assert.Equal(4, device.LiveImages);

        // releasing twice or releasing a stranger changes nothing
        g.ReleaseTemporary(b);
        // An image that this Graphics never handed out must not enter the pool, and null is
        // accepted without an exception.
        g.ReleaseTemporary(new RenderImage(8, 8));
        g.ReleaseTemporary(null);
        Assert.Same(b, g.GetTemporary(640, 360, RenderImageFormat.RgbaHalf));
        // A width of zero is refused before any image is made.
        Assert.Throws<ArgumentOutOfRangeException>(() => g.GetTemporary(0, 10));
    }

    [Fact]
    public void TemporaryImages_UnusedForAWhile_AreFreed()
    {
        var (g, device, game) = Start();
        using var _ = game;
        var kept = g.GetTemporary(100, 100);
        var idle = g.GetTemporary(50, 50);
        g.ReleaseTemporary(idle);
        // BeginFrame is what ages the free images; 200 calls are enough to pass the idle limit.
        // The borrowed image must outlive them however long it is held.
        for (var i = 0; i < 200; i++)
        {
            g.BeginFrame(1280, 720);
        }

        // Only kept is left, and it is still borrowed.
        Assert.Equal(1, device.LiveImages);
        Assert.Equal(1, g.BorrowedCount);
        g.ReleaseTemporary(kept);
        // The size matches, but idle has been freed, so a new object has to come back.
        Assert.NotSame(idle, g.GetTemporary(50, 50));
    }

    [Fact]
    public void FindShader_ReadsNumberedPassesFromContent()
    {
        var content = Harness.NewTempFolder();
        Directory.CreateDirectory(Path.Combine(content, "scenes"));
        var fx = Directory.CreateDirectory(Path.Combine(content, "shaders", "Glow")).FullName;
        // Written in reverse order, so the passes must be sorted by the number in front of the
        // name; the .txt file must not count as a pass.
        File.WriteAllText(Path.Combine(fx, "1-blur.fs"), "void main() { /* 1 */ }");
        File.WriteAllText(Path.Combine(fx, "0-copy.fs"), "void main() { /* 0 */ }");
        File.WriteAllText(Path.Combine(fx, "notes.txt"), "not a pass");
        var gaps = Directory.CreateDirectory(Path.Combine(content, "shaders", "Gappy")).FullName;
        // Passes 0 and 2 without a pass 1 make a shader that can't be numbered without a hole.
        File.WriteAllText(Path.Combine(gaps, "0-a.fs"), "void main() {}");
        File.WriteAllText(Path.Combine(gaps, "2-c.fs"), "void main() {}");
        var (g, _, game) = Start(content);
        using var __ = game;

        // The part before the slash is not a folder: "Hidden/Glow" is found in shaders/Glow.
        var shader = g.FindShader("Hidden/Glow");
        Assert.NotNull(shader);
        Assert.Equal(2, shader.PassCount);
        Assert.Contains("/* 0 */", shader.PassSources[0]);
        Assert.Contains("/* 1 */", shader.PassSources[1]);
        // A second lookup gives the same instance, so materials made at different times share one
        // shader.
        Assert.Same(shader, g.FindShader("Hidden/Glow"));

        Assert.Null(g.FindShader("Hidden/Nothing"));
        // A gap gives null just like a missing shader, but it also leaves a message in the log,
        // which is checked next.
        Assert.Null(g.FindShader("Gappy"));
        Assert.Contains(game.Log.Entries, e => e.Message.Contains("gaps", StringComparison.Ordinal));
    }

    [Fact]
    public void PostProcessShader_OfTheContent_HasFivePasses()
    {
        var (g, _, game) = Start(Path.Combine(RepoRoot(), "content"));
        using var _ = game;
        // If the shader isn't found, the left side is null and the assertion fails with that,
        // instead of a NullReferenceException.
        Assert.Equal(5, g.FindShader("Hidden/PostProcess")?.PassCount);
    }

    [Fact]
    public void Blit_PassesTheMaterialInputsAndChecksThePass()
    {
        var (g, device, game) = Start();
        using var _ = game;
        // Two passes, so 0 and 1 are the valid indexes; the test draws with 1 and expects 2 to be
        // refused.
        var shader = new Shader("Test", ["a", "b"]);
        var material = new Material(shader);
        material.SetFloat("_Amount", 2.5f);
        material.SetInt("_Steps", 10);
        material.SetVector("_Dir", new System.Numerics.Vector4(1, 0, 0, 0));
        material.SetMatrix("_VP", System.Numerics.Matrix4x4.CreateScale(2));
        var src = g.GetTemporary(64, 64);
        var dst = g.GetTemporary(32, 32);
        material.SetTexture("_Extra", src);

        g.Blit(src, dst, material, 1);
        // A null destination stands for the screen, and without a material the recorded draw has
        // no shader.
        g.Blit(src, null);

        Assert.Equal(2, device.Draws.Count);
        var pass = device.Draws[0];
        Assert.Equal(("Test", 1, dst), (pass.Shader, pass.Pass, pass.Destination));
        Assert.Equal(2.5f, pass.Inputs["_Amount"]);
        Assert.Equal(10, pass.Inputs["_Steps"]);
        Assert.Same(src, pass.Inputs["_Extra"]);
        Assert.Same(g.Screen, device.Draws[1].Destination);
        Assert.Null(device.Draws[1].Shader);
        // Pass 2 is one past the end, and a material without a shader has no pass 0 either; both
        // are argument errors.
        Assert.Throws<ArgumentException>(() => g.Blit(src, dst, material, 2));
        Assert.Throws<ArgumentException>(() => g.Blit(src, dst, new Material(), 0));
    }

    [Fact]
    public void ImageEffects_RunInOrderThroughPooledImages()
    {
        var order = new List<string>();
        Camera? cam = null;
        using var game = Harness.Start(s => s.Register("Fx", scene =>
        {
            var go = scene.Create("Camera");
            cam = go.AddComponent<Camera>();
            // Both Tints write to one list, so its count tells how many of them ran; Broken sits
            // between them to show that the chain goes on after a failure.
            go.AddComponent<Tint>().Log = order;
            go.AddComponent<Broken>();
            go.AddComponent<Tint>().Log = order;
        }), "Fx");
        var g = Graphics.Of(game.Runtime);
        var device = (RecordingGraphicsDevice)g.Device;
        // The source is borrowed from the same pool, which is why one image is still out after the
        // effects have run.
        var source = g.GetTemporary(1280, 720, RenderImageFormat.RgbaHalf);

        Assert.True(cam!.HasImageEffects);
        cam.RenderImageEffects(g, source, null);

        // three effects: two intermediate images, the last one draws to the screen; the broken one is contained
        Assert.Equal(2, order.Count);
        Assert.Same(g.Screen, device.Draws[^1].Destination);
        // Only source is still borrowed: the intermediate images went back to the pool although
        // one effect threw.
        Assert.Equal(1, g.BorrowedCount);
        Assert.Contains(game.Log.Entries, e => e.Message.Contains("Broken.OnRenderImage", StringComparison.Ordinal));

        // GetComponents<Behaviour> returns the camera as well, and that has to stay enabled, so it
        // is filtered out.
        foreach (var t in cam.GameObject.GetComponents<Behaviour>().Where(b => b is not Camera))
        {
            t.Enabled = false;
        }

        device.ClearDraws();
        Assert.False(cam.HasImageEffects);
        cam.RenderImageEffects(g, source, null);
        // Without enabled effects the picture must still reach its destination, so exactly one
        // plain copy of source is drawn.
        Assert.Single(device.Draws);
        Assert.Same(source, device.Draws[0].Source);
    }

    private static string RepoRoot() => Wondertrail.Testing.RepositoryFolder.Root;

    private sealed class Tint : Behaviour
    {
        public List<string> Log { get; set; } = [];

        protected internal override void OnRenderImage(RenderImage source, RenderImage destination)
        {
            // The size is noted before the blit, so an entry proves that the effect was called.
            Log.Add($"{source.Width}x{source.Height}");
            Graphics.Of(Runtime).Blit(source, destination);
        }
    }

    private sealed class Broken : Behaviour
    {
        protected internal override void OnRenderImage(RenderImage source, RenderImage destination) =>
            throw new InvalidOperationException("no shader");
    }
}
