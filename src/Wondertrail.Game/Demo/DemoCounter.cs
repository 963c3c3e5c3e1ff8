using System.Collections;
using Wondertrail.Platform.Scenes;
using Wondertrail.Platform.Timing;
using Wondertrail.Platform.UI;

namespace Wondertrail.Game.Demo;

/// <summary>
/// The demo scene's one script: counts presses of its button on a label, and a coroutine reveals a hint after a
/// few seconds of game time. It shows the engine's pieces working together and is what scenario examples drive.
/// </summary>
public sealed class DemoCounter : Behaviour
{
    private int presses;

    /// <summary>The label that shows the count.</summary>
    public Text? Label { get; set; }

    /// <summary>A hidden object the coroutine shows.</summary>
    public GameObject? Hint { get; set; }

    /// <summary>Seconds of game time before the hint appears.</summary>
    public float HintDelay { get; set; } = 2f;

    /// <summary>Bound to the demo's button.</summary>
    public void Press()
    {
        presses++;
        if (Label is not null)
        {
            Label.Value = presses == 1 ? "You pressed the star button once!" : $"You pressed the star button {presses} times!";
        }

        Runtime.Log.Info($"demo button pressed {presses}");
    }

    /// <inheritdoc />
    protected override void Start()
    {
        Hint?.SetActive(false);
        StartCoroutine(RevealHint());
    }

    private IEnumerator RevealHint()
    {
        yield return new WaitForSeconds(HintDelay);
        Hint?.SetActive(true);
    }
}
