using Wondertrail.Platform.Scenes;

namespace Wondertrail.Game.Scripts.World;

/// <summary>The third poppy scene's greeting: keeps its next zone closed until the one press.</summary>
public class Poppy3Start : Encounter
{
    public GameObject? luk;
    public GameObject? Text1;
    public GameObject? speechbubble;
    public GameObject? continueBtn;
    public GameObject? nextTrigger;

    /// <inheritdoc />
    protected override GameObject? Bubble => speechbubble;

    /// <inheritdoc />
    protected override EncounterEntry Entry => EncounterEntry.Never;

    /// <summary>Bound to the continue button: ends the greeting and opens the next zone.</summary>
    public void continueAction()
    {
        Hide(luk, Text1, speechbubble, continueBtn);
        Show(nextTrigger);
    }

    /// <inheritdoc />
    protected override void SceneStart()
    {
        Hide(nextTrigger);
        Show(luk, Text1, speechbubble, continueBtn);
    }
}
