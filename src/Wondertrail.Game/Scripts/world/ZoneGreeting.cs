using Wondertrail.Platform.Scenes;

namespace Wondertrail.Game.Scripts.World;

/// <summary>
/// A walking scene's opening greeting: at scene start it hides every zone and shows the greeting with its speakers;
/// the one continue press hides them all and opens the first zone. The labs differ only in who speaks.
/// </summary>
public abstract class ZoneGreeting : Encounter
{
    public List<GameObject> triggers = [];
    public GameObject? Text1;
    public GameObject? speechbubble;
    public GameObject? continueBtn;
    public GameObject? nextTrigger;

    /// <inheritdoc />
    protected override GameObject? Bubble => speechbubble;

    /// <inheritdoc />
    protected override EncounterEntry Entry => EncounterEntry.Never;

    /// <summary>The characters shown with the greeting and hidden with it.</summary>
    protected abstract GameObject?[] Speakers { get; }

    /// <summary>Bound to the continue button: the one press ends the greeting and opens the next zone.</summary>
    public void continueAction()
    {
        Hide([Text1, .. Speakers, speechbubble, continueBtn]);
        Show(nextTrigger);
    }

    /// <inheritdoc />
    protected override void SceneStart()
    {
        HideEach(triggers);
        hideAllTxtObjects();
        Show([Text1, .. Speakers, speechbubble, continueBtn]);
    }
}
