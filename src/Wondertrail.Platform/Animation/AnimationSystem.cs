namespace Wondertrail.Platform.Animation;

/// <summary>
/// Advances every active <see cref="Animator"/> once per frame, after Update, coroutines and delayed calls and
/// before LateUpdate: parameters are read, transitions taken, poses computed and root motion handed to the
/// object's behaviours. Main thread only.
/// </summary>
public sealed class AnimationSystem : IFrameSystem
{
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
        var dt = runtime.Time.DeltaTime;
        foreach (var animator in runtime.FindObjectsOfType<Animator>().ToList())
        {
            if (animator.IsActiveAndEnabled && animator.Started)
            {
                animator.Evaluate(dt);
            }
        }
    }
}
