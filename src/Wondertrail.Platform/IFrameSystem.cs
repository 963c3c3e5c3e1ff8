namespace Wondertrail.Platform;

/// <summary>
/// An engine system that takes part in the frame (UI events, physics, animation, audio, drawing).
/// Each hook runs on the main thread at its place in the frame; exceptions are logged and the frame goes on.
/// </summary>
public interface IFrameSystem
{
    /// <summary>After input is polled, before fixed steps: the UI event system delivers pointer events here.</summary>
    void OnInput(GameRuntime runtime)
    {
    }

    /// <summary>After each round of FixedUpdate: physics steps here.</summary>
    void OnFixedStep(GameRuntime runtime, float dt)
    {
    }

    /// <summary>After Update, coroutines and delayed calls, before LateUpdate: animation and audio advance here.</summary>
    void OnAfterUpdate(GameRuntime runtime)
    {
    }

    /// <summary>After LateUpdate: drawing.</summary>
    void OnDraw(GameRuntime runtime)
    {
    }

    /// <summary>After a scene was loaded and its objects woke.</summary>
    void OnSceneLoaded(GameRuntime runtime)
    {
    }
}
