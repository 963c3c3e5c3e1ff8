using Wondertrail.Game.Scripts.State;
using Wondertrail.Platform.Audio;
using Wondertrail.Platform.Scenes;
using Wondertrail.Platform.UI;

namespace Wondertrail.Game.Scripts.Presentation;

/// <summary>The older sound switch: one toggle pauses and resumes all sound output, kept under "pause".</summary>
#pragma warning disable CS8981 // the sound switch keeps its lower-case name, as scene files name it
public class music : Behaviour
#pragma warning restore CS8981
{
    /// <summary>The switch's toggle.</summary>
    public Toggle? toggle;

    /// <summary>The stored value read when the scene started.</summary>
    public int p;

    /// <summary>The toggle's state as last recorded: sound on while set.</summary>
    public bool isOn;

    /// <summary>Bound to the toggle's change event: records its state.</summary>
    public void musicToggle(bool value) => isOn = value;

    /// <inheritdoc />
    protected override void Start()
    {
        p = Runtime.Prefs.GetInt(PrefKeys.Pause);
        Runtime.Log.Info("start value:" + p);
        isOn = p != 0;
        if (toggle is not null)
        {
            toggle.IsOn = isOn;
        }

        if (p == 0)
        {
            AudioListener.SetPause(Runtime, true);
        }
    }

    /// <inheritdoc />
    protected override void Update()
    {
        AudioListener.SetPause(Runtime, !isOn);
        Runtime.Prefs.SetInt(PrefKeys.Pause, isOn ? 1 : 0);
    }
}
