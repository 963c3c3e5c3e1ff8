using Wondertrail.Platform.Physics;
using Wondertrail.Platform.Scenes;

namespace Wondertrail.Game.Scripts.World;

/// <summary>The flight scene's first talk: any object opens it once per stay; the continue button is rebound to it alone.</summary>
public class FlyOne : Encounter
{
    public GameObject? Text5;
    public GameObject? jay;
    public GameObject? speechbubble;
    public GameObject? continueBtn;
    public GameObject? nextTrigger;
    public bool isColliding;

    /// <inheritdoc />
    protected override GameObject? Bubble => speechbubble;

    /// <inheritdoc />
    protected override EncounterEntry Entry => EncounterEntry.Anything;

    /// <summary>The one press: ends the talk and opens the next zone.</summary>
    public void continueEvent()
    {
        Hide(Text5, jay, speechbubble, continueBtn);
        Show(nextTrigger);
    }

    /// <inheritdoc />
    protected override void TalkStart(Collider other)
    {
        if (isColliding || !BubbleHidden)
        {
            return;
        }

        isColliding = true;
        Show(Text5, jay, speechbubble, continueBtn);
        RebindOnly(continueBtn, continueEvent);
    }

    /// <inheritdoc />
    protected override void ZoneExit(Collider other) => isColliding = false;
}
