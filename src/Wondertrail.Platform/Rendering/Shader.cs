namespace Wondertrail.Platform.Rendering;

/// <summary>
/// A full-screen shader with numbered passes, found by name in content/shaders: "Hidden/PostProcess" is the folder
/// content/shaders/PostProcess, whose files "N-name.fs" are pass N (GLSL fragment programs).
/// </summary>
public sealed class Shader
{
    /// <summary>A shader made from pass sources, pass N at index N.</summary>
    public Shader(string name, IReadOnlyList<string> passSources)
    {
        Name = name;
        PassSources = passSources;
    }

    /// <summary>The name it was found by.</summary>
    public string Name { get; }

    /// <summary>The fragment program source of each pass.</summary>
    public IReadOnlyList<string> PassSources { get; }

    /// <summary>Number of passes.</summary>
    public int PassCount => PassSources.Count;

    /// <summary>The back-end's compiled programs, if any.</summary>
    public object? Native { get; set; }
}
