using Wondertrail.Game.Scripts.State;
using Wondertrail.Platform.Audio;
using Wondertrail.Platform.Scenes;
using Wondertrail.Platform.UI;

namespace Wondertrail.Game.Scripts.Presentation;

/// <summary>A per-source switch: one toggle enables or disables one audio source, kept under "music" and flushed at once.</summary>
public class PlayerPreference : Behaviour
{
    /// <summary>The source the switch governs.</summary>
    public AudioSource? myAudio;

    /// <summary>The switch's toggle.</summary>
    public Toggle? toggle;

    /// <summary>Bound to the toggle: stores its state under "music" and enables or disables the source.</summary>
    public void ToggleMusic()
    {
        Runtime.Log.Info("tmusic works");
        var on = toggle?.IsOn ?? false;
        Runtime.Prefs.SetInt(PrefKeys.Music, on ? 1 : 0);
        SetSource(on);
        Runtime.Prefs.Save();
    }

    /// <inheritdoc />
    protected override void Awake()
    {
        var prefs = Runtime.Prefs;
        if (prefs.HasKey(PrefKeys.Music))
        {
            Runtime.Log.Info("2 works");
            var on = prefs.GetInt(PrefKeys.Music) != 0;
            SetSource(on);
            SetToggle(on);
        }
        else
        {
            Runtime.Log.Info("1 works");
            prefs.SetInt(PrefKeys.Music, PrefKeys.MusicDefault);
            SetToggle(true);
            SetSource(true);
            prefs.Save();
        }
    }

    private void SetSource(bool on)
    {
        if (myAudio is not null)
        {
            myAudio.Enabled = on;
        }
    }

    private void SetToggle(bool on)
    {
        toggle?.SetIsOnWithoutNotify(on);
    }
}
