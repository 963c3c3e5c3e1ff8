namespace Wondertrail.Platform.Scenes;

/// <summary>
/// Drives the callbacks of behaviours as objects wake, show, hide and die, and keeps the list of live behaviours
/// that the frame loop walks. Every callback goes through <see cref="Call"/>, which contains exceptions.
/// </summary>
internal sealed class Lifecycle(GameRuntime runtime)
{
    private readonly List<Behaviour> live = [];
    private readonly List<Behaviour> startQueue = [];
    private int deadCount;

    /// <summary>Behaviours that have woken and not been destroyed, in waking order.</summary>
    public IReadOnlyList<Behaviour> Live => live;

    /// <summary>Wakes and enables the active part of a subtree that has just become active.</summary>
    public void Activate(GameObject root) => Activate([root]);

    /// <summary>Wakes, then enables, the active part of several subtrees (a scene's roots as it loads).</summary>
    public void Activate(IReadOnlyList<GameObject> roots)
    {
        // wake everything first, then enable it, so a behaviour's OnEnable can rely on every other Awake.
        var objects = roots.SelectMany(r => r.SelfAndDescendants(includeInactive: false)).ToList();
        foreach (var go in objects)
        {
            foreach (var c in go.Components.ToArray())
            {
                if (c is Behaviour { Awoken: false, IsDestroyed: false } b && go.ActiveInHierarchy)
                {
                    AwakeOnly(b);
                }
            }
        }

        foreach (var go in objects)
        {
            foreach (var c in go.Components.ToArray())
            {
                if (c is Behaviour { Awoken: true, IsDestroyed: false, Enabled: true, EnableCalled: false } b && go.ActiveInHierarchy)
                {
                    Enable(b);
                }
            }
        }
    }

    /// <summary>Disables the active part of a subtree that has just become inactive and stops its routines.</summary>
    public void Deactivate(GameObject root)
    {
        foreach (var go in root.SelfAndDescendants(includeInactive: true).ToList())
        {
            foreach (var c in go.Components.ToArray())
            {
                if (c is Behaviour b)
                {
                    runtime.Scheduler.StopAll(b);
                    runtime.Scheduler.CancelInvoke(b, null);
                    if (b.EnableCalled)
                    {
                        Disable(b);
                    }
                }
            }
        }
    }

    /// <summary>Wakes a behaviour added to an active object, then enables it.</summary>
    public void Wake(Behaviour b)
    {
        AwakeOnly(b);
        if (b.Enabled && !b.IsDestroyed && b.GameObject.ActiveInHierarchy)
        {
            Enable(b);
        }
    }

    public void Enable(Behaviour b)
    {
        if (b.EnableCalled)
        {
            return;
        }

        b.EnableCalled = true;
        if (!b.Started)
        {
            startQueue.Add(b);
        }

        Call(b, nameof(Behaviour.OnEnable), static x => x.OnEnable());
    }

    public void Disable(Behaviour b)
    {
        if (!b.EnableCalled)
        {
            return;
        }

        b.EnableCalled = false;
        Call(b, nameof(Behaviour.OnDisable), static x => x.OnDisable());
    }

    /// <summary>Runs Start for every behaviour that is due one and is still enabled and active.</summary>
    public void RunPendingStarts()
    {
        while (startQueue.Count > 0)
        {
            var batch = startQueue.ToArray();
            startQueue.Clear();
            foreach (var b in batch)
            {
                if (!b.Started && b.IsActiveAndEnabled)
                {
                    b.Started = true;
                    Call(b, nameof(Behaviour.Start), static x => x.Start());
                }
            }
        }
    }

    /// <summary>Calls <paramref name="callback"/> on every live, started, active and enabled behaviour.</summary>
    public void ForEachActive(string name, Action<Behaviour> callback)
    {
        var count = live.Count;
        for (var i = 0; i < count && i < live.Count; i++)
        {
            var b = live[i];
            if (b.Started && b.EnableCalled && !b.IsDestroyed)
            {
                Call(b, name, callback);
            }
        }
    }

    /// <summary>Destroys a component: disables it, calls OnDestroy if it woke, and takes it off its object.</summary>
    public void DestroyComponent(Component c)
    {
        if (c.IsDestroyed)
        {
            return;
        }

        if (c is Behaviour b)
        {
            runtime.Scheduler.StopAll(b);
            runtime.Scheduler.CancelInvoke(b, null);
            Disable(b);
            c.IsDestroyed = true;
            if (b.Awoken)
            {
                Call(b, nameof(Behaviour.OnDestroy), static x => x.OnDestroy());
            }

            if (b.Registered)
            {
                deadCount++;
            }
        }
        else
        {
            c.IsDestroyed = true;
        }

        c.GameObject.RemoveComponent(c);
    }

    /// <summary>Destroys an object and its subtree, children first for OnDestroy, and detaches it.</summary>
    public void DestroyObject(GameObject go)
    {
        if (go.IsDestroyed)
        {
            return;
        }

        Deactivate(go);
        foreach (var o in go.SelfAndDescendants().Reverse().ToList())
        {
            foreach (var c in o.Components.ToArray())
            {
                DestroyComponent(c);
            }

            o.IsDestroyed = true;
        }

        go.DetachFromParent();
    }

    /// <summary>Drops destroyed behaviours from the live list (at the end of the frame, outside any walk).</summary>
    public void Compact()
    {
        if (deadCount == 0)
        {
            return;
        }

        live.RemoveAll(b => b.IsDestroyed);
        deadCount = 0;
    }

    /// <summary>Runs one callback, logging any exception with its stack; the frame goes on.</summary>
    public void Call(Behaviour b, string name, Action<Behaviour> callback)
    {
        try
        {
            callback(b);
        }
        catch (Exception ex)
        {
            runtime.ReportException(ex, $"{b.GetType().Name}.{name} on '{SafePath(b)}'");
        }
    }

    private void AwakeOnly(Behaviour b)
    {
        if (b.Awoken)
        {
            return;
        }

        b.Awoken = true;
        b.Registered = true;
        live.Add(b);
        Call(b, nameof(Behaviour.Awake), static x => x.Awake());
    }

    private static string SafePath(Behaviour b)
    {
        try
        {
            return b.GameObject.Path;
        }
        catch (InvalidOperationException)
        {
            return "?";
        }
    }
}
