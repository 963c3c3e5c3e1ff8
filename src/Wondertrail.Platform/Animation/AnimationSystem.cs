namespace Wondertrail.Platform.Animation;

/// <summary>
/// Advances every active <see cref="Animator"/> once per frame, after Update, coroutines and delayed calls and
/// before LateUpdate: parameters are read, transitions taken, poses computed and root motion handed to the
/// object's behaviours. Main thread only.
/// </summary>
public sealed class AnimationSystem : IFrameSystem
{
    // the enabled animators in the order they were enabled, kept as they come and go instead of searching the
    // scene tree every frame; the array is what a frame walks, rebuilt only after a change
    private readonly List<Animator> enabled = [];
    private Animator[] walk = [];
    private bool changed;

    /// <summary>Installs the animation system in a runtime unless it has one; returns the installed system.</summary>
    public static AnimationSystem Install(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        if (runtime.GetSystem<AnimationSystem>() is { } existing)
        {
            return existing;
        }

        var system = new AnimationSystem();
        runtime.AddSystem(system);
        return system;
    }

    /// <inheritdoc />
    public void OnAfterUpdate(GameRuntime runtime)
    {
        if (changed)
        {
            walk = [.. enabled];
            changed = false;
        }

        var dt = runtime.Time.DeltaTime;
        foreach (var animator in walk)
        {
            // one hidden or destroyed by an animator before it this frame is passed over
            if (animator.IsActiveAndEnabled && animator.Started && !animator.IsDestroyed)
            {
                animator.Evaluate(dt);
            }
        }
    }

    internal void Add(Animator animator)
    {
        enabled.Add(animator);
        changed = true;
    }

    internal void Remove(Animator animator)
    {
        changed |= enabled.Remove(animator);
    }
}
