using Wondertrail.Platform.Scenes;

namespace Wondertrail.Platform.Audio;

/// <summary>
/// The ears of the scene (usually on the camera). Its <see cref="Pause"/> and <see cref="Volume"/> are the global
/// pause and master volume of the runtime's <see cref="AudioSystem"/>, so every listener of a runtime shows the same
/// values; they are kept across scene loads.
/// </summary>
public sealed class AudioListener : Behaviour
{
    /// <summary>Pauses all sound output while set.</summary>
    public bool Pause
    {
        get => AudioSystem.Of(Runtime).Paused;
        set => AudioSystem.Of(Runtime).Paused = value;
    }

    /// <summary>The master volume, 0..1.</summary>
    public float Volume
    {
        get => AudioSystem.Of(Runtime).MasterVolume;
        set => AudioSystem.Of(Runtime).MasterVolume = value;
    }

    /// <summary>Sets the global pause of a runtime's sound output.</summary>
    public static void SetPause(GameRuntime runtime, bool paused) => AudioSystem.Of(runtime).Paused = paused;

    /// <summary>True while a runtime's sound output is paused.</summary>
    public static bool IsPaused(GameRuntime runtime) => AudioSystem.Of(runtime).Paused;
}
