using System.Numerics;

namespace Wondertrail.Platform.Rendering;

/// <summary>
/// A surface (colour, emission, optional texture by name) and the named inputs of a shader: floats, ints,
/// vectors, matrices and images. Drawing passes read the inputs by name; meshes use the surface fields.
/// </summary>
public sealed class Material
{
    private readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Vector4> vectors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Matrix4x4> matrices = new(StringComparer.Ordinal);
    private readonly Dictionary<string, RenderImage?> textures = new(StringComparer.Ordinal);

    /// <summary>A plain white surface.</summary>
    public Material()
    {
    }

    /// <summary>A material for a shader's passes.</summary>
    public Material(Shader shader) => Shader = shader;

    /// <summary>A surface of one colour.</summary>
    public Material(Color color) => Color = color;

    /// <summary>The shader whose passes draw with this material; null for the standard lit surface.</summary>
    public Shader? Shader { get; }

    /// <summary>The surface colour (multiplies the texture).</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Light the surface gives off by itself, added after lighting.</summary>
    public Color Emission { get; set; } = Color.Black;

    /// <summary>Name of a picture in content/textures (without extension), or null.</summary>
    public string? Texture { get; set; }

    /// <summary>How shiny the surface is, 0 (matte) to 1.</summary>
    public float Glossiness { get; set; } = 0.2f;

    /// <summary>Never written to a scene file (materials made by scripts at run time).</summary>
    public bool DontSave { get; set; }

    /// <summary>The float inputs.</summary>
    public IReadOnlyDictionary<string, float> Floats => floats;

    /// <summary>The integer inputs.</summary>
    public IReadOnlyDictionary<string, int> Ints => ints;

    /// <summary>The vector inputs.</summary>
    public IReadOnlyDictionary<string, Vector4> Vectors => vectors;

    /// <summary>The matrix inputs (row vectors, as the engine's matrices).</summary>
    public IReadOnlyDictionary<string, Matrix4x4> Matrices => matrices;

    /// <summary>The image inputs.</summary>
    public IReadOnlyDictionary<string, RenderImage?> Textures => textures;

    /// <summary>Sets a float input.</summary>
    public void SetFloat(string name, float value) => floats[name] = value;

    /// <summary>Sets an integer input.</summary>
    public void SetInt(string name, int value) => ints[name] = value;

    /// <summary>Sets a vector input.</summary>
    public void SetVector(string name, Vector4 value) => vectors[name] = value;

    /// <summary>Sets a matrix input.</summary>
    public void SetMatrix(string name, Matrix4x4 value) => matrices[name] = value;

    /// <summary>Sets an image input (null unbinds it).</summary>
    public void SetTexture(string name, RenderImage? value) => textures[name] = value;

    /// <summary>A float input, or 0.</summary>
    public float GetFloat(string name) => floats.GetValueOrDefault(name);

    /// <summary>An integer input, or 0.</summary>
    public int GetInt(string name) => ints.GetValueOrDefault(name);

    /// <summary>A vector input, or zero.</summary>
    public Vector4 GetVector(string name) => vectors.GetValueOrDefault(name);

    /// <summary>A matrix input, or identity.</summary>
    public Matrix4x4 GetMatrix(string name) => matrices.TryGetValue(name, out var m) ? m : Matrix4x4.Identity;

    /// <summary>An image input, or null.</summary>
    public RenderImage? GetTexture(string name) => textures.GetValueOrDefault(name);
}
