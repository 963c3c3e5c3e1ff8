namespace Wondertrail.Platform.Scenes;

/// <summary>A loaded (or being built) scene: a name and an ordered list of root objects.</summary>
public sealed class Scene
{
    internal Scene(GameRuntime runtime, string name)
    {
        Runtime = runtime;
        Name = name;
    }

    /// <summary>The name the scene was loaded by.</summary>
    public string Name { get; }

    /// <summary>The runtime that owns the scene.</summary>
    public GameRuntime Runtime { get; }

    /// <summary>True while the scene is live: its active objects wake and take callbacks.</summary>
    public bool IsLoaded { get; internal set; }

    /// <summary>The root objects in order.</summary>
    public IReadOnlyList<GameObject> Roots => RootList;

    internal List<GameObject> RootList { get; } = [];

    /// <summary>Adds a detached object as the last root; in a loaded scene an active object wakes at once.</summary>
    public GameObject Add(GameObject root)
    {
        if (root.Parent is not null || root.Scene is not null)
        {
            throw new InvalidOperationException($"'{root.Name}' already belongs to a scene");
        }

        RootList.Add(root);
        root.SetScene(this);
        if (root.ActiveInHierarchy)
        {
            Runtime.Lifecycle.Activate(root);
        }

        return root;
    }

    /// <summary>Creates a new active object as the last root, or under <paramref name="parent"/>.</summary>
    public GameObject Create(string name, GameObject? parent = null)
    {
        var go = new GameObject(name);
        if (parent is null)
        {
            return Add(go);
        }

        go.SetParent(parent);
        return go;
    }

    /// <summary>Every object of the scene, depth first, active or not.</summary>
    public IEnumerable<GameObject> AllObjects() => RootList.ToArray().SelectMany(r => r.SelfAndDescendants());

    /// <summary>An object by absolute path ("/Canvas/Text"), active or not.</summary>
    public GameObject? FindPath(string path)
    {
        var parts = path.Split('/', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0)
        {
            return null;
        }

        var root = RootList.FirstOrDefault(r => r.Name == parts[0]);
        return parts.Length == 1 ? root : root?.Find(string.Join('/', parts, 1, parts.Length - 1));
    }
}
