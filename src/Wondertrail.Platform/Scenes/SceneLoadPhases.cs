namespace Wondertrail.Platform.Scenes;

/// <summary>Where one scene load spent its time: building its objects, waking them, and the systems' load hooks.</summary>
public readonly record struct SceneLoadPhases(TimeSpan Build, TimeSpan Wake, TimeSpan Systems);

/// <summary>
/// Where a scene file's build spent its time: reading the YAML of the scene and of the templates it uses, making
/// the checked plan from it (both zero once the file has been read) and making the objects.
/// </summary>
public readonly record struct SceneBuildPhases(TimeSpan Read, TimeSpan Plan, TimeSpan Objects);
