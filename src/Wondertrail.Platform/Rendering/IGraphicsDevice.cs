namespace Wondertrail.Platform.Rendering;

/// <summary>
/// What a drawing back-end does for <see cref="Graphics"/>: make and free image storage, compile shaders and draw
/// an image into another through a shader pass. All calls come from the main thread.
/// </summary>
public interface IGraphicsDevice
{
    /// <summary>Gives <paramref name="image"/> storage (sets its <see cref="RenderImage.Native"/>), with a depth buffer when asked.</summary>
    void Create(RenderImage image, bool depth);

    /// <summary>Frees an image's storage.</summary>
    void Destroy(RenderImage image);

    /// <summary>Compiles a shader's passes (sets its <see cref="Shader.Native"/>); false when they do not compile.</summary>
    bool Prepare(Shader shader);

    /// <summary>
    /// Draws <paramref name="source"/> over the whole of <paramref name="destination"/> through pass
    /// <paramref name="pass"/> of <paramref name="material"/>'s shader with its inputs; a null material copies.
    /// </summary>
    void Draw(RenderImage source, RenderImage destination, Material? material, int pass);

    /// <summary>Fills an image with one colour.</summary>
    void Clear(RenderImage image, Color color);

    /// <summary>True when the pictures are drawn on the processor (a software renderer), where every full-screen pass is dear.</summary>
    bool DrawsOnProcessor => false;
}

/// <summary>One draw call a <see cref="RecordingGraphicsDevice"/> saw.</summary>
public sealed record GraphicsDraw(RenderImage Source, RenderImage Destination, string? Shader, int Pass, IReadOnlyDictionary<string, object?> Inputs);

/// <summary>A device without pixels: it keeps a list of the draws asked of it (headless runs and tests).</summary>
public sealed class RecordingGraphicsDevice : IGraphicsDevice
{
    private readonly List<GraphicsDraw> draws = [];

    /// <summary>Every draw so far, oldest first.</summary>
    public IReadOnlyList<GraphicsDraw> Draws => draws;

    /// <summary>Images made and not yet freed.</summary>
    public int LiveImages { get; private set; }

    /// <summary>Stands in for a software renderer when set (tests of what the game chooses there).</summary>
    public bool DrawsOnProcessor { get; init; }

    /// <summary>Forgets the recorded draws.</summary>
    public void ClearDraws() => draws.Clear();

    /// <inheritdoc />
    public void Create(RenderImage image, bool depth) => LiveImages++;

    /// <inheritdoc />
    public void Destroy(RenderImage image) => LiveImages--;

    /// <inheritdoc />
    public bool Prepare(Shader shader) => true;

    /// <inheritdoc />
    public void Draw(RenderImage source, RenderImage destination, Material? material, int pass)
    {
        var inputs = new Dictionary<string, object?>(StringComparer.Ordinal);
        if (material is not null)
        {
            foreach (var (k, v) in material.Floats)
            {
                inputs[k] = v;
            }

            foreach (var (k, v) in material.Ints)
            {
                inputs[k] = v;
            }

            foreach (var (k, v) in material.Vectors)
            {
                inputs[k] = v;
            }

            foreach (var (k, v) in material.Matrices)
            {
                inputs[k] = v;
            }

            foreach (var (k, v) in material.Textures)
            {
                inputs[k] = v;
            }
        }

        draws.Add(new GraphicsDraw(source, destination, material?.Shader?.Name, material is null ? -1 : pass, inputs));
    }

    /// <inheritdoc />
    public void Clear(RenderImage image, Color color)
    {
    }
}
