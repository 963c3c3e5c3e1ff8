using Wondertrail.Platform.Physics;
using Wondertrail.Platform.Scenes;

namespace Wondertrail.Game.Scripts.World;

/// <summary>The flight scene's quick question: a right answer lets the talk go on for two lines, then the next zone opens. Nothing is recorded.</summary>
public class FlyTwo : Encounter
{
    public GameObject? Jay;
    public GameObject? Text6;
    public GameObject? Text7;
    public GameObject? answer3;
    public GameObject? answer4;
    public GameObject? textC;
    public GameObject? textI;
    public GameObject? speechbubble;
    public GameObject? continueBtn;
    public GameObject? nextTrigger;
    public bool isColliding;

    /// <inheritdoc />
    protected override GameObject? Bubble => speechbubble;

    /// <inheritdoc />
    protected override EncounterEntry Entry => EncounterEntry.Anything;

    /// <summary>Answer button handler; <paramref name="correct"/> is wired true on the right choice.</summary>
    public void answer(bool correct)
    {
        if (correct)
        {
            Hide(textI);
            Show(textC);
            Hide(answer3, answer4);
            Show(continueBtn);
            RebindOnly(continueBtn, continueEvent1);
        }
        else
        {
            Hide(textC);
            Show(textI);
        }
    }

    /// <summary>The continue press after the right answer.</summary>
    public void continueEvent1() => Press(
        (Text6, () =>
        {
            Hide(Text6, textC);
            Show(Text7);
        }
    ),
        (Text7, () =>
        {
            Hide(Jay, Text7, speechbubble, continueBtn);
            Show(nextTrigger);
        }
    ));

    /// <inheritdoc />
    protected override void TalkStart(Collider other)
    {
        if (isColliding || !BubbleHidden)
        {
            return;
        }

        isColliding = true;
        Show(Jay, Text6, answer3, answer4, speechbubble);
        Hide(continueBtn);
    }

    /// <inheritdoc />
    protected override void ZoneExit(Collider other) => isColliding = false;
}
