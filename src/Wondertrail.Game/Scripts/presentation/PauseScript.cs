using Wondertrail.Platform.Input;
using Wondertrail.Platform.Rendering;
using Wondertrail.Platform.Scenes;
using Wondertrail.Platform.UI;

namespace Wondertrail.Game.Scripts.Presentation;

/// <summary>
/// The pause button of a walking scene: stops and restarts game time and shows the pause panel. Escape (or the
/// gamepad's B) does what the button does, and the panel's way back leaves the scene with game time running again.
/// </summary>
public class PauseScript : Behaviour
{
    /// <summary>Button tint while paused.</summary>
    public static readonly Color PausedTint = Color.FromBytes(43, 221, 81);

    /// <summary>Button tint while running.</summary>
    public static readonly Color RunningTint = Color.FromBytes(255, 110, 4);

    /// <summary>The panel shown while paused.</summary>
    public GameObject? pausePanel;

    /// <summary>The pause button (an image with a text child).</summary>
    public GameObject? pauseButton;

    /// <summary>True while the game is paused.</summary>
    public bool isPaused;

    /// <summary>Toggles between running and paused.</summary>
    public void Pause()
    {
        isPaused = !isPaused;
        pausePanel!.SetActive(isPaused);
        Runtime.Time.TimeScale = isPaused ? 0f : 1f;
        if (pauseButton!.GetComponent<Image>() is { } image)
        {
            image.Color = isPaused ? PausedTint : RunningTint;
        }

        if (pauseButton.GetComponentInChildren<Text>(includeInactive: true) is { } text)
        {
            text.Value = isPaused ? "| Resume |" : "| Pause |";
        }

        Runtime.Log.Info(isPaused ? "pause" : "unpause");
    }

    /// <summary>Lets game time run again and loads the scene <paramref name="name"/> (the pause panel's way back).</summary>
    public void LoadScene(string name)
    {
        Runtime.Time.TimeScale = 1f;
        Runtime.LoadScene(name);
    }

    /// <inheritdoc />
    protected override void Update()
    {
        if (Runtime.Input.GetButtonDown("Cancel") && pauseButton is { ActiveInHierarchy: true })
        {
            Pause();
        }
    }

    /// <inheritdoc />
    protected override void Start()
    {
        isPaused = false;
        Runtime.Time.TimeScale = 1f;
        pausePanel!.SetActive(false);
        pauseButton!.SetAsLastSibling();
        pausePanel.SetAsLastSibling();
    }
}
