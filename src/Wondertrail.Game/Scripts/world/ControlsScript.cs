using Wondertrail.Game.Scripts.State;
using Wondertrail.Platform.Scenes;
using Wondertrail.Platform.UI;

namespace Wondertrail.Game.Scripts.World;

/// <summary>
/// The settings panel: turning speed, music volume and effect volume, each a bar from 0 to 1 kept in the
/// preferences, and the glow switch (the cameras' bloom and light rays, "screenEffects").
/// </summary>
public class ControlsScript : Behaviour
{
    /// <summary>Turning speed (stored as 1 − value under "rotationSensitivity").</summary>
    public Scrollbar? sensitivitySlider;

    /// <summary>Music volume ("musicVolume").</summary>
    public Scrollbar? musicSlider;

    /// <summary>Effect volume ("soundFXVolume").</summary>
    public Scrollbar? soundFXSlider;

    /// <summary>The glow switch ("screenEffects").</summary>
    public Toggle? screenEffectsToggle;

    /// <summary>The sensitivity bar moved.</summary>
    public void sensitivityChanged() => Runtime.Prefs.SetFloat(PrefKeys.RotationSensitivity, 1f - sensitivitySlider!.Value);

    /// <summary>The music bar moved.</summary>
    public void musicChanged() => Runtime.Prefs.SetFloat(PrefKeys.MusicVolume, musicSlider!.Value);

    /// <summary>The effects bar moved.</summary>
    public void soundFXChanged() => Runtime.Prefs.SetFloat(PrefKeys.SoundFXVolume, soundFXSlider!.Value);

    /// <summary>The glow switch was flipped.</summary>
    public void screenEffectsChanged() => Runtime.Prefs.SetInt(PrefKeys.ScreenEffects, screenEffectsToggle!.IsOn ? 1 : 0);

    /// <inheritdoc />
    protected override void Start()
    {
        // shown without notifying: opening the panel must not write the values back
        var prefs = Runtime.Prefs;
        sensitivitySlider?.SetValueWithoutNotify(1f - prefs.GetFloat(PrefKeys.RotationSensitivity));
        musicSlider?.SetValueWithoutNotify(prefs.GetFloat(PrefKeys.MusicVolume));
        soundFXSlider?.SetValueWithoutNotify(prefs.GetFloat(PrefKeys.SoundFXVolume));
        screenEffectsToggle?.SetIsOnWithoutNotify(Presentation.ScreenEffects.On(Runtime));
    }
}
