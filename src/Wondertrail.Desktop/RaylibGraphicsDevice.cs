/*
 * Stores render images as OpenGL framebuffers and runs full-screen passes from one image to
 * another. Create and Prepare put their results in the Native field of the image or shader, and
 * the other methods find them there, so an image has to be created before it is read, filled or
 * cleared. Draw binds the destination, lets SetInputs copy the material's values into the pass's
 * program, and stretches the source over the target. Screen and CameraDepth are set from outside
 * and consulted on each draw.
 */
using System.Numerics;
using Raylib_cs;
using R = Wondertrail.Platform.Rendering;

namespace Wondertrail.Desktop;

/// <summary>A render image's storage: a framebuffer with a colour texture and, when asked, a depth texture.</summary>
internal sealed class NativeImage
{
    /// <summary>
    /// Its Depth.Id stays 0 when the image was made without depth, which is how Destroy knows there
    /// is nothing more to unload.
    /// </summary>
    public RenderTexture2D Target;

    /// <summary>
    /// Set when Create attached a depth texture; SetInputs offers the camera's depth to a pass only
    /// then.
    /// </summary>
    public bool DepthIsTexture;
}

/// <summary>The compiled passes of a full-screen shader and their input locations.</summary>
internal sealed class NativeShader
{
    /// <summary>
    /// In the same order as the shader's pass sources, so a pass number indexes both.
    /// </summary>
    public required Shader[] Passes { get; init; }

    /// <summary>
    /// Keyed by pass as well as name, because each pass is its own program and may place the same
    /// input elsewhere.
    /// </summary>
    public Dictionary<(int Pass, string Name), int> Locations { get; } = [];

    /// <summary>
    /// Asks the driver once per name and remembers the answer, including the -1 for an input the
    /// pass does not have. Callers must test for a negative result.
    /// </summary>
    public int Location(int pass, string name)
    {
        if (!Locations.TryGetValue((pass, name), out var loc))
        {
            loc = Raylib.GetShaderLocation(Passes[pass], name);
            Locations[(pass, name)] = loc;
        }

        return loc;
    }
}

/// <summary>Images and full-screen passes on OpenGL through Raylib. Main thread, inside a frame.</summary>
internal sealed unsafe class RaylibGraphicsDevice : R.IGraphicsDevice, Wondertrail.Platform.Devices.IImageUpload
{
    /// <summary>
    /// Drawing to this image goes to the current target without binding a framebuffer.
    /// </summary>
    public R.RenderImage? Screen { get; set; }

    /// <inheritdoc />
    public bool DrawsOnProcessor { get; } = GlNative.IsSoftware(GlNative.Renderer());

    /// <summary>The current camera's depth, bound as "_CameraDepthTexture" when a pass asks for it.</summary>
    public R.RenderImage? CameraDepth { get; set; }

    /// <summary>
    /// Grows by one with each Draw, plain copies included.
    /// </summary>
    public int PassesDrawn { get; private set; }

    /// <summary>Times each pass when the frame benchmark asks for it.</summary>
    public FrameStages? Stages { get; set; }

    /// <summary>
    /// Needs an image that has been created and not destroyed. The result only refers to the
    /// texture; the image still owns it.
    /// </summary>
    public static Texture2D TextureOf(R.RenderImage image) => ((NativeImage)image.Native!).Target.Texture;

    public void Create(R.RenderImage image, bool depth)
    {
        // Every format other than RgbaHalf gets eight bits per channel.
        var format = image.Format == R.RenderImageFormat.RgbaHalf ? PixelFormat.UncompressedR16G16B16A16 : PixelFormat.UncompressedR8G8B8A8;
        var fbo = Rlgl.LoadFramebuffer();
        Rlgl.EnableFramebuffer(fbo);
        var tex = Rlgl.LoadTexture(null, image.Width, image.Height, format, 1);
        Rlgl.FramebufferAttach(fbo, tex, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        var target = new RenderTexture2D
        {
            Id = fbo,
            Texture = new Texture2D { Id = tex, Width = image.Width, Height = image.Height, Mipmaps = 1, Format = format },
        };
        if (depth)
        {
            // False asks for a texture instead of a renderbuffer, so that later passes can sample
            // the depth.
            var d = Rlgl.LoadTextureDepth(image.Width, image.Height, false);
            Rlgl.FramebufferAttach(fbo, d, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
            target.Depth = new Texture2D { Id = d, Width = image.Width, Height = image.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR32 };
        }

        if (!Rlgl.FramebufferComplete(fbo))
        {
            Rlgl.DisableFramebuffer();
            throw new InvalidOperationException($"a {image.Width}×{image.Height} {image.Format} image could not be made");
        }

        Rlgl.DisableFramebuffer();
        var t = target.Texture;
        // Passes often read an image at another size, so samples are blended, and clamping keeps a
        // read past one edge from picking up the opposite edge.
        Raylib.SetTextureFilter(t, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(t, TextureWrap.Clamp);
        // Set last, so an image whose framebuffer was incomplete does not get this storage.
        image.Native = new NativeImage { Target = target, DepthIsTexture = depth };
    }

    /// <summary>
    /// Clears Native at the end, so a second call, or one for an image that was never created, does
    /// nothing.
    /// </summary>
    public void Destroy(R.RenderImage image)
    {
        if (image.Native is NativeImage n)
        {
            Rlgl.UnloadTexture(n.Target.Texture.Id);
            if (n.Target.Depth.Id != 0)
            {
                Rlgl.UnloadTexture(n.Target.Depth.Id);
            }

            Rlgl.UnloadFramebuffer(n.Target.Id);
            image.Native = null;
        }
    }

    /// <summary>
    /// Stops at the first pass raylib reports as invalid and leaves Native unset; Draw then treats
    /// a material with that shader as a plain copy.
    /// </summary>
    public bool Prepare(R.Shader shader)
    {
        var passes = new Shader[shader.PassCount];
        for (var i = 0; i < passes.Length; i++)
        {
            // With no vertex source, raylib uses its default vertex shader; only the fragment
            // stage is supplied here.
            passes[i] = Raylib.LoadShaderFromMemory(null, LitShader.PassHeader + shader.PassSources[i]);
            if (!Raylib.IsShaderValid(passes[i]))
            {
                return false;
            }

            // Raylib hands the drawn texture to the input stored in this slot, which it looks up
            // under its own name. The passes call it _MainTex, so the slot is pointed there.
            passes[i].Locs[(int)ShaderLocationIndex.MapAlbedo] = Raylib.GetShaderLocation(passes[i], "_MainTex");
        }

        shader.Native = new NativeShader { Passes = passes };
        return true;
    }

    public void Draw(R.RenderImage source, R.RenderImage destination, R.Material? material, int pass)
    {
        // An image with no framebuffer of its own is treated like the screen.
        var toScreen = destination == Screen || destination.Native is null;
        if (!toScreen)
        {
            Raylib.BeginTextureMode(((NativeImage)destination.Native!).Target);
        }

        // a pass replaces what it draws over: with blending off the software rasteriser skips reading the target
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        if (material?.Shader?.Native is NativeShader ns)
        {
            var program = ns.Passes[pass];
            // Changing shader flushes the batch, and a flush forgets the extra textures registered
            // for it, so the inputs have to be set after this call.
            Raylib.BeginShaderMode(program);
            SetInputs(ns, pass, material, source);
        }

        var src = TextureOf(source);
        // Framebuffer rows are stored bottom-up, so the negative source height turns the picture
        // upright: a 100×50 source is read as (0, 0, 100, -50).
        Raylib.DrawTexturePro(src, new Rectangle(0, 0, src.Width, -src.Height), new Rectangle(0, 0, destination.Width, destination.Height), Vector2.Zero, 0, Color.White);
        if (material?.Shader?.Native is NativeShader)
        {
            Raylib.EndShaderMode();
        }

        // Raylib only queues the quad; it must be flushed before blending comes back on, or it
        // would be blended after all.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        if (!toScreen)
        {
            Raylib.EndTextureMode();
        }

        PassesDrawn++;
        // When no stages are set, the label is not built either.
        Stages?.Mark(material is null ? $"copy {destination.Width}x{destination.Height}" : $"pass {pass} {destination.Width}x{destination.Height}");
    }

    /// <summary>Copies a picture given top row first into an image, which stores its rows bottom-up.</summary>
    public void Upload(R.RenderImage image, byte[] rgba)
    {
        var row = image.Width * 4;
        // Four bytes per pixel are expected. A buffer that is too short is ignored without an
        // error, and bytes beyond the last row are not read.
        if (rgba.Length < row * image.Height)
        {
            return;
        }

        var flipped = new byte[row * image.Height];
        for (var y = 0; y < image.Height; y++)
        {
            // With a height of 4, row 0 goes to row 3 and row 3 to row 0.
            Buffer.BlockCopy(rgba, y * row, flipped, (image.Height - 1 - y) * row, row);
        }

        Raylib.UpdateTexture(TextureOf(image), flipped);
    }

    public void Clear(R.RenderImage image, R.Color color)
    {
        // Ending texture mode returns to the window's framebuffer, not to whatever was bound
        // before, so this does not belong in the middle of drawing to another image.
        Raylib.BeginTextureMode(((NativeImage)image.Native!).Target);
        Raylib.ClearBackground(Convert(color));
        Raylib.EndTextureMode();
    }

    /// <summary>
    /// Clamps before the cast, which drops the fraction: 0.5 gives 127, 1.2 gives 255 and -0.1
    /// gives 0.
    /// </summary>
    public static Color Convert(R.Color c) => new(
        (byte)Math.Clamp(c.R * 255f, 0, 255), (byte)Math.Clamp(c.G * 255f, 0, 255), (byte)Math.Clamp(c.B * 255f, 0, 255), (byte)Math.Clamp(c.A * 255f, 0, 255));

    private void SetInputs(NativeShader ns, int pass, R.Material material, R.RenderImage source)
    {
        var program = ns.Passes[pass];
        // Size of one source pixel, then the size in pixels: a 640×360 source gives (0.0015625,
        // 0.00278, 640, 360).
        var texel = new Vector4(1f / source.Width, 1f / source.Height, source.Width, source.Height);
        Set(ns.Location(pass, "_MainTex_TexelSize"), texel);
        foreach (var (name, v) in material.Floats)
        {
            // A material may carry values that this pass does not declare; their location is
            // negative and they are skipped, as in the loops below.
            if (ns.Location(pass, name) is var loc and >= 0)
            {
                Raylib.SetShaderValue(program, loc, v, ShaderUniformDataType.Float);
            }
        }

        foreach (var (name, v) in material.Ints)
        {
            if (ns.Location(pass, name) is var loc and >= 0)
            {
                Raylib.SetShaderValue(program, loc, v, ShaderUniformDataType.Int);
            }
        }

        foreach (var (name, v) in material.Vectors)
        {
            Set(ns.Location(pass, name), v);
        }

        foreach (var (name, m) in material.Matrices)
        {
            if (ns.Location(pass, name) is var loc and >= 0)
            {
                // engine matrices are for row vectors; GLSL multiplies column vectors, which is the transpose
                Raylib.SetShaderValueMatrix(program, loc, Matrix4x4.Transpose(m));
            }
        }

        foreach (var (name, img) in material.Textures)
        {
            // Entries that are null or have no storage are skipped before their texture is
            // touched.
            if (img?.Native is NativeImage && ns.Location(pass, name) is var loc and >= 0)
            {
                Raylib.SetShaderValueTexture(program, loc, TextureOf(img));
            }
        }

        if (CameraDepth?.Native is NativeImage { DepthIsTexture: true } depth && ns.Location(pass, "_CameraDepthTexture") is var dl and >= 0)
        {
            Raylib.SetShaderValueTexture(program, dl, depth.Target.Depth);
        }

        void Set(int loc, Vector4 v)
        {
            if (loc >= 0)
            {
                Raylib.SetShaderValue(program, loc, v, ShaderUniformDataType.Vec4);
            }
        }
    }
}
