namespace Wondertrail.Platform.Scenes.Data;

/// <summary>
/// One thing wrong with a scene: the file and line where the value is written, the path of the object it belongs to
/// in the scene, and what is wrong. Reads as "content/scenes/Demo.yaml:12:9: /Canvas/Button: no object at '/Nope'".
/// </summary>
public sealed record SceneProblem(string File, int Line, int Column, string ObjectPath, string Message)
{
    /// <inheritdoc />
    public override string ToString()
    {
        var where = Line > 0 ? $"{File}:{Line}:{Column}" : File;
        return ObjectPath.Length > 0 ? $"{where}: {ObjectPath}: {Message}" : $"{where}: {Message}";
    }
}

/// <summary>A scene that cannot be built; <see cref="Problems"/> lists everything found wrong, in file order.</summary>
public sealed class SceneLoadException : Exception
{
    /// <summary>Wraps the problems of one scene.</summary>
    public SceneLoadException(string sceneName, IReadOnlyList<SceneProblem> problems)
        : base($"scene '{sceneName}' has {problems.Count} problem(s):{Environment.NewLine}" + string.Join(Environment.NewLine, problems))
    {
        SceneName = sceneName;
        Problems = problems;
    }

    /// <summary>The scene that failed.</summary>
    public string SceneName { get; }

    /// <summary>Every problem found.</summary>
    public IReadOnlyList<SceneProblem> Problems { get; }
}
