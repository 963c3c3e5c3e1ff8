namespace Wondertrail.Platform.Scenes;

/// <summary>
/// A node of the scene tree: a name, tag and layer, an active flag, a transform, ordered children and components.
/// Showing and hiding an object is <see cref="SetActive"/>. Main thread only.
/// </summary>
public sealed class GameObject
{
    private readonly List<GameObject> children = [];
    private readonly List<Component> components = [];
    private bool activeSelf = true;

    /// <summary>Creates a detached, active object; it joins a scene when added to one or parented under one of its objects.</summary>
    public GameObject(string name = "GameObject")
    {
        Name = name;
        Transform = new Transform(this);
    }

    /// <summary>The object's name, as lookups by name and path see it.</summary>
    public string Name { get; set; }

    /// <summary>The object's tag ("Untagged" unless set).</summary>
    public string Tag { get; set; } = "Untagged";

    /// <summary>The object's layer number, as physics queries filter it.</summary>
    public int Layer { get; set; }

    /// <summary>The object's own active flag.</summary>
    public bool ActiveSelf => activeSelf;

    /// <summary>True when this object and every ancestor are active and the object is in a loaded scene.</summary>
    public bool ActiveInHierarchy
    {
        get
        {
            for (var o = this; o is not null; o = o.Parent)
            {
                if (!o.activeSelf)
                {
                    return false;
                }

                if (o.Parent is null)
                {
                    return o.Scene is { IsLoaded: true } && !o.IsDestroyed;
                }
            }

            return false;
        }
    }

    /// <summary>The object's transform.</summary>
    public Transform Transform { get; }

    /// <summary>The parent object, or null for a root.</summary>
    public GameObject? Parent { get; private set; }

    /// <summary>The scene the object belongs to, or null while detached.</summary>
    public Scene? Scene { get; private set; }

    /// <summary>The direct children in sibling order.</summary>
    public IReadOnlyList<GameObject> Children => children;

    /// <summary>The components in the order they were added.</summary>
    public IReadOnlyList<Component> Components => components;

    /// <summary>True once destroyed (at the end of the frame <see cref="GameRuntime.Destroy(GameObject)"/> was called in).</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>The runtime of the object's scene.</summary>
    /// <exception cref="InvalidOperationException">The object is not in a scene.</exception>
    public GameRuntime Runtime => Scene?.Runtime ?? throw new InvalidOperationException($"'{Name}' is not in a scene");

    /// <summary>The absolute path from the scene root, such as "/Canvas/Panel/Text".</summary>
    public string Path => Parent is null ? "/" + Name : Parent.Path + "/" + Name;

    /// <summary>The position among the parent's children (or the scene's roots); setting it moves the object there.</summary>
    public int SiblingIndex
    {
        get => Siblings?.IndexOf(this) ?? 0;
        set
        {
            var list = Siblings;
            if (list is null)
            {
                return;
            }

            list.Remove(this);
            list.Insert(Math.Clamp(value, 0, list.Count), this);
        }
    }

    private List<GameObject>? Siblings => Parent?.children ?? Scene?.RootList;

    /// <summary>Moves the object to the end of its parent's order, so it is drawn last (in front) and hit first.</summary>
    public void SetAsLastSibling() => SiblingIndex = int.MaxValue;

    /// <summary>Moves the object to the start of its parent's order.</summary>
    public void SetAsFirstSibling() => SiblingIndex = 0;

    /// <summary>
    /// Shows (true) or hides (false) the object. In a loaded scene, objects that become active wake (first time)
    /// and are enabled at once; objects that become inactive are disabled and their coroutines and delayed calls stop.
    /// </summary>
    public void SetActive(bool value)
    {
        if (activeSelf == value)
        {
            return;
        }

        var runtime = Scene is { IsLoaded: true } ? Scene.Runtime : null;
        if (runtime is null)
        {
            activeSelf = value;
            return;
        }

        runtime.CheckFrameThread("showing or hiding an object");

        if (value)
        {
            activeSelf = true;
            if (ActiveInHierarchy)
            {
                runtime.Lifecycle.Activate(this);
            }
        }
        else
        {
            var wasActive = ActiveInHierarchy;
            activeSelf = false;
            if (wasActive)
            {
                runtime.Lifecycle.Deactivate(this);
            }
        }
    }

    /// <summary>
    /// Puts the object under <paramref name="parent"/> (null: a root of the scene it is in), at the end of the order.
    /// World position is kept when <paramref name="keepWorld"/> is true.
    /// </summary>
    public void SetParent(GameObject? parent, bool keepWorld = false)
    {
        if (parent == this || (parent is not null && parent.IsDescendantOf(this)))
        {
            throw new InvalidOperationException($"'{Name}' cannot be parented under itself");
        }

        var worldPos = Transform.Position;
        var worldRot = Transform.Rotation;
        var wasActive = ActiveInHierarchy;
        var oldScene = Scene;

        Siblings?.Remove(this);
        Parent = parent;
        if (parent is not null)
        {
            parent.children.Add(this);
            SetScene(parent.Scene);
        }
        else
        {
            oldScene?.RootList.Add(this);
        }

        if (keepWorld)
        {
            Transform.Position = worldPos;
            Transform.Rotation = worldRot;
        }

        Notify(wasActive, oldScene);
    }

    /// <summary>A direct child by name, or a descendant by relative path ("Panel/Text"), active or not.</summary>
    public GameObject? Find(string relativePath)
    {
        var node = this;
        foreach (var part in relativePath.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            node = node.children.FirstOrDefault(c => c.Name == part);
            if (node is null)
            {
                return null;
            }
        }

        return node;
    }

    /// <summary>Adds a new component of type <typeparamref name="T"/>; on an active object in a loaded scene it wakes at once.</summary>
    public T AddComponent<T>()
        where T : Component, new() => (T)AddComponent(new T());

    /// <summary>Adds a new component of the given type (which must have a public parameterless constructor).</summary>
    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
        {
            throw new ArgumentException($"{type.Name} is not a concrete component type", nameof(type));
        }

        return AddComponent((Component)Activator.CreateInstance(type)!);
    }

    /// <summary>Attaches an existing, detached component instance.</summary>
    public Component AddComponent(Component component)
    {
        component.Attach(this);
        components.Add(component);
        if (ActiveInHierarchy && component is Behaviour b)
        {
            Runtime.Lifecycle.Wake(b);
        }

        return component;
    }

    /// <summary>The first component assignable to <typeparamref name="T"/>, or null.</summary>
    public T? GetComponent<T>()
        where T : class
    {
        foreach (var c in components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                return t;
            }
        }

        return null;
    }

    /// <summary>The first component assignable to <paramref name="type"/>, or null.</summary>
    public Component? GetComponent(Type type) => components.FirstOrDefault(c => type.IsInstanceOfType(c) && !c.IsDestroyed);

    /// <summary>Every component assignable to <typeparamref name="T"/>.</summary>
    public IEnumerable<T> GetComponents<T>()
        where T : class => components.Where(c => !c.IsDestroyed).OfType<T>();

    /// <summary>The first component of type <typeparamref name="T"/> on this object or its descendants (depth first).</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !ActiveInHierarchy && Scene is { IsLoaded: true })
        {
            return null;
        }

        return GetComponent<T>() ?? children.Select(c => c.GetComponentInChildren<T>(includeInactive)).FirstOrDefault(t => t is not null);
    }

    /// <summary>Every component of type <typeparamref name="T"/> on this object and its descendants.</summary>
    public IEnumerable<T> GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class
    {
        foreach (var go in SelfAndDescendants(includeInactive))
        {
            foreach (var t in go.GetComponents<T>())
            {
                yield return t;
            }
        }
    }

    /// <summary>The first component of type <typeparamref name="T"/> on this object or an ancestor.</summary>
    public T? GetComponentInParent<T>()
        where T : class
    {
        for (var o = this; o is not null; o = o.Parent)
        {
            if (o.GetComponent<T>() is { } t)
            {
                return t;
            }
        }

        return null;
    }

    /// <summary>This object and every descendant, depth first in sibling order; inactive subtrees only when asked.</summary>
    public IEnumerable<GameObject> SelfAndDescendants(bool includeInactive = true)
    {
        if (!includeInactive && !activeSelf)
        {
            yield break;
        }

        yield return this;
        for (var i = 0; i < children.Count; i++)
        {
            foreach (var d in children[i].SelfAndDescendants(includeInactive))
            {
                yield return d;
            }
        }
    }

    /// <summary>True when <paramref name="ancestor"/> is above this object.</summary>
    public bool IsDescendantOf(GameObject ancestor)
    {
        for (var o = Parent; o is not null; o = o.Parent)
        {
            if (o == ancestor)
            {
                return true;
            }
        }

        return false;
    }

    internal void RemoveComponent(Component c) => components.Remove(c);

    internal void DetachFromParent()
    {
        Siblings?.Remove(this);
        Parent = null;
    }

    internal void SetScene(Scene? scene)
    {
        foreach (var o in SelfAndDescendants())
        {
            o.Scene = scene;
        }
    }

    internal void Notify(bool wasActive, Scene? oldScene)
    {
        var nowActive = ActiveInHierarchy;
        if (wasActive && !nowActive)
        {
            oldScene!.Runtime.Lifecycle.Deactivate(this);
        }
        else if (!wasActive && nowActive)
        {
            Runtime.Lifecycle.Activate(this);
        }
    }

    /// <inheritdoc />
    public override string ToString() => Path;
}
