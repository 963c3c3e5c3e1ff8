/*
 * Tests three small scripts that stop time or sound: PauseScript, PlayerPreference and music. Each
 * test builds just the objects its script needs, and sets stored values or the time scale in the
 * configure step, so they are there when the scene loads. The checks then follow the script's
 * effects through the time scale, the stored keys, the log and the components it controls.
 */
using Wondertrail.Game.Scripts.Presentation;
using Wondertrail.Platform.Audio;
using Wondertrail.Platform.UI;
using Wondertrail.Testing;

namespace Wondertrail.Game.Tests.Presentation;

public class PauseAndSwitchesTests
{
    [Fact]
    public void PauseTwice_StopsThenRestartsTime()
    {
        using var game = Harness.Start(c => c.Register("P", s =>
        {
            var canvas = s.Create("Canvas");
            var panel = s.Create("PausePanel", canvas);
            var button = s.Create("PauseButton", canvas);
            button.AddComponent<Image>();
            s.Create("Caption", button).AddComponent<Text>().Value = "| Pause |";
            s.Create("Joystick", canvas);
            var script = s.Create("Pause").AddComponent<PauseScript>();
            script.pausePanel = panel;
            script.pauseButton = button;
        }), configure: r => r.Time.TimeScale = 0).Load("P");
        Assert.Equal(1f, game.Runtime.Time.TimeScale);
        Assert.False(game.Object("/Canvas/PausePanel").ActiveSelf);
        // The children were created as panel, button, joystick, so this order shows that the
        // script moves them on start: the joystick comes first and the panel last.
        Assert.Equal(["Joystick", "PauseButton", "PausePanel"], game.Object("/Canvas").Children.Select(c => c.Name));

        var pause = game.Object("/Pause").GetComponent<PauseScript>()!;
        var caption = game.Object("/Canvas/PauseButton/Caption").GetComponent<Text>()!;
        var tint = game.Object("/Canvas/PauseButton").GetComponent<Image>()!;
        pause.Pause();
        Assert.Equal(0f, game.Runtime.Time.TimeScale);
        Assert.True(game.Object("/Canvas/PausePanel").ActiveSelf);
        Assert.Equal("| Resume |", caption.Value);
        Assert.Equal(PauseScript.PausedTint, tint.Color);
        pause.Pause();
        Assert.Equal(1f, game.Runtime.Time.TimeScale);
        Assert.False(game.Object("/Canvas/PausePanel").ActiveSelf);
        Assert.Equal("| Pause |", caption.Value);
        Assert.Equal(PauseScript.RunningTint, tint.Color);
        // Just these two messages are picked out of the log. Finding one of each in this order
        // also shows that the start of the scene does not count as an unpause.
        Assert.Equal(["pause", "unpause"], game.Log.Entries.Select(e => e.Message).Where(m => m is "pause" or "unpause"));
    }

    /// <summary>
    /// Without the key, the script logs "1 works", stores 1 and turns the sound on. With a stored 0
    /// it logs "2 works", turns the sound off and leaves the 0 alone.
    /// </summary>
    [Theory]
    [InlineData(false, "1 works", true)]
    [InlineData(true, "2 works", false)]
    public void PlayerPreference_FirstRunStoresOn_LaterRunsFollowTheKey(bool stored, string line, bool enabled)
    {
        using var game = Harness.Start(c => c.Register("M", s =>
        {
            var go = s.Create("Music");
            var pref = go.AddComponent<PlayerPreference>();
            pref.myAudio = go.AddComponent<AudioSource>();
            pref.toggle = s.Create("Toggle").AddComponent<Toggle>();
        }), configure: r =>
        {
            if (stored)
            {
                r.Prefs.SetInt("music", 0);
            }
        }).Load("M");
        Assert.Contains(game.Log.Entries, e => e.Message == line);
        Assert.Equal(enabled, game.Object("/Music").GetComponent<AudioSource>()!.Enabled);
        Assert.Equal(enabled, game.Object("/Toggle").GetComponent<Toggle>()!.IsOn);
        Assert.Equal(enabled ? 1 : 0, game.Runtime.Prefs.GetInt("music"));
    }

    [Fact]
    public void OlderSwitch_PausesAllSoundWhileOff()
    {
        using var game = Harness.Start(c => c.Register("M", s =>
        {
            var m = s.Create("Switch").AddComponent<music>();
            m.toggle = s.Create("Toggle").AddComponent<Toggle>();
            // The listener is added by hand here, so the test can switch the toggle alone and
            // still reach musicToggle.
            m.toggle.OnValueChanged.AddListener(m.musicToggle);
        }), configure: r => r.Prefs.SetInt("pause", 1)).Load("M");
        Assert.Contains(game.Log.Entries, e => e.Message == "start value:1");
        // A stored 1 under "pause" means sound is on, the reverse of what the key's name suggests.
        Assert.False(AudioListener.IsPaused(game.Runtime));
        game.Object("/Toggle").GetComponent<Toggle>()!.IsOn = false;
        game.Frames(1);
        // This script pauses the listener of the whole runtime, while PlayerPreference above
        // switches a single AudioSource.
        Assert.True(AudioListener.IsPaused(game.Runtime));
        Assert.Equal(0, game.Runtime.Prefs.GetInt("pause"));
    }
}
