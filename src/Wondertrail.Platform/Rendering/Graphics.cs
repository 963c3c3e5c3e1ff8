using Wondertrail.Platform.Logging;

namespace Wondertrail.Platform.Rendering;

/// <summary>
/// Drawing services for full-screen effects: pooled temporary images by size and format, shaders by name,
/// drawing an image through a shader pass or plainly copying it. One per runtime (<see cref="Of"/>); headless it
/// works the same over a <see cref="RecordingGraphicsDevice"/>. Main thread only.
/// </summary>
public sealed class Graphics
{
    private readonly Dictionary<(int W, int H, RenderImageFormat F, bool D), Stack<RenderImage>> free = [];
    private readonly HashSet<RenderImage> borrowed = [];
    private readonly Dictionary<RenderImage, (int W, int H, RenderImageFormat F, bool D, long Frame)> meta = [];
    private readonly Dictionary<string, Shader?> shaders = new(StringComparer.Ordinal);
    private readonly ILog log;
    private readonly Func<string, string?>? shaderFolder;
    private RenderImage? black;
    private long frame;

    /// <summary>A service over a device; <paramref name="shaderFolder"/> maps a shader name to its folder (null: none).</summary>
    public Graphics(IGraphicsDevice device, ILog log, Func<string, string?>? shaderFolder)
    {
        Device = device;
        this.log = log;
        this.shaderFolder = shaderFolder;
        Screen = new RenderImage(ReferenceScreen.Width, ReferenceScreen.Height);
    }

    /// <summary>The device that draws.</summary>
    public IGraphicsDevice Device { get; }

    /// <summary>The window's picture as a draw destination (size follows the window).</summary>
    public RenderImage Screen { get; private set; }

    /// <summary>Temporary images currently lent out.</summary>
    public int BorrowedCount => borrowed.Count;

    /// <summary>Images held by the pool, lent or free.</summary>
    public int PooledCount => meta.Count;

    /// <summary>A 1×1 black image (for image inputs that have nothing to show).</summary>
    public RenderImage BlackTexture
    {
        get
        {
            if (black is null)
            {
                black = new RenderImage(1, 1);
                Device.Create(black, false);
                Device.Clear(black, Color.Black);
            }

            return black;
        }
    }

    /// <summary>The runtime's graphics service; made over a recording device when no back-end installed one.</summary>
    public static Graphics Of(GameRuntime runtime)
    {
        if (runtime.GetService<Graphics>() is { } g)
        {
            return g;
        }

        g = new Graphics(new RecordingGraphicsDevice(), runtime.Log, ContentShaderFolder(runtime));
        runtime.SetService(g);
        return g;
    }

    /// <summary>Maps "Hidden/PostProcess" to content/shaders/PostProcess (then content/shaders/Hidden/PostProcess).</summary>
    public static Func<string, string?> ContentShaderFolder(GameRuntime runtime) => name =>
    {
        if (runtime.Content is not { } content)
        {
            return null;
        }

        var last = name[(name.LastIndexOf('/') + 1)..];
        foreach (var rel in new[] { "shaders/" + last, "shaders/" + name })
        {
            if (content.Resolve(rel) is { } dir && Directory.Exists(dir))
            {
                return dir;
            }
        }

        return null;
    };

    /// <summary>Tells the pool a new frame began; images free for more than a few seconds' worth of frames are dropped.</summary>
    public void BeginFrame(int screenWidth, int screenHeight)
    {
        frame++;
        if (Screen.Width != screenWidth || Screen.Height != screenHeight)
        {
            Screen = new RenderImage(screenWidth, screenHeight);
        }

        foreach (var stack in free.Values)
        {
            if (stack.All(i => frame - meta[i].Frame < 180))
            {
                continue;
            }

            var keep = stack.Where(i => frame - meta[i].Frame < 180).Reverse().ToArray();
            foreach (var old in stack.Where(i => frame - meta[i].Frame >= 180))
            {
                meta.Remove(old);
                Device.Destroy(old);
            }

            stack.Clear();
            foreach (var k in keep)
            {
                stack.Push(k);
            }
        }
    }

    /// <summary>Lends a temporary image of the size and format; give it back with <see cref="ReleaseTemporary"/>.</summary>
    /// <exception cref="ArgumentOutOfRangeException">A size is not positive.</exception>
    public RenderImage GetTemporary(int width, int height, RenderImageFormat format = RenderImageFormat.Rgba8, bool depth = false)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        var key = (width, height, format, depth);
        RenderImage image;
        if (free.TryGetValue(key, out var stack) && stack.Count > 0)
        {
            image = stack.Pop();
        }
        else
        {
            image = new RenderImage(width, height, format);
            Device.Create(image, depth);
        }

        meta[image] = (width, height, format, depth, frame);
        borrowed.Add(image);
        return image;
    }

    /// <summary>Returns a lent image to the pool; null or an image not lent is ignored.</summary>
    public void ReleaseTemporary(RenderImage? image)
    {
        if (image is null || !borrowed.Remove(image))
        {
            return;
        }

        var m = meta[image];
        meta[image] = m with { Frame = frame };
        var key = (m.W, m.H, m.F, m.D);
        if (!free.TryGetValue(key, out var stack))
        {
            free[key] = stack = new Stack<RenderImage>();
        }

        stack.Push(image);
    }

    /// <summary>A shader by name, compiled once; null (and an error in the log once) when there is no such shader.</summary>
    public Shader? FindShader(string name)
    {
        if (shaders.TryGetValue(name, out var known))
        {
            return known;
        }

        Shader? shader = null;
        if (shaderFolder?.Invoke(name) is { } dir)
        {
            var passes = new SortedDictionary<int, string>();
            foreach (var file in Directory.GetFiles(dir, "*.fs"))
            {
                var stem = Path.GetFileNameWithoutExtension(file);
                var digits = new string(stem.TakeWhile(char.IsAsciiDigit).ToArray());
                if (digits.Length > 0 && int.TryParse(digits, out var pass))
                {
                    passes[pass] = File.ReadAllText(file);
                }
            }

            if (passes.Count > 0 && passes.Keys.Last() == passes.Count - 1)
            {
                shader = new Shader(name, passes.Values.ToList());
                if (!Device.Prepare(shader))
                {
                    log.Error($"shader '{name}' does not compile");
                    shader = null;
                }
            }
            else if (passes.Count > 0)
            {
                log.Error($"shader '{name}' has gaps in its pass numbers");
            }
        }

        shaders[name] = shader;
        return shader;
    }

    /// <summary>Copies <paramref name="source"/> over the whole of <paramref name="destination"/> (null: the screen), scaling as needed.</summary>
    public void Blit(RenderImage source, RenderImage? destination) => Device.Draw(source, destination ?? Screen, null, 0);

    /// <summary>
    /// Draws <paramref name="source"/> over <paramref name="destination"/> (null: the screen) through pass
    /// <paramref name="pass"/> of the material's shader; the source is the input "_MainTex".
    /// </summary>
    /// <exception cref="ArgumentException">The material has no shader or no such pass.</exception>
    public void Blit(RenderImage source, RenderImage? destination, Material material, int pass = 0)
    {
        if (material.Shader is not { } shader)
        {
            throw new ArgumentException("the material has no shader to draw with", nameof(material));
        }

        if (pass < 0 || pass >= shader.PassCount)
        {
            throw new ArgumentException($"shader '{shader.Name}' has no pass {pass}", nameof(pass));
        }

        Device.Draw(source, destination ?? Screen, material, pass);
    }
}
