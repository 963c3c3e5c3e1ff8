/*
 * Runs a two-press talk that starts when the pet enters the zone. TalkStart shows Text3, and
 * ContinueAction keeps no counter: the line on screen decides what a press does. Text3 gives way
 * to Text4, and a press on Text4 clears the talk and shows nextTrigger.
 */
using Wondertrail.Platform.Physics;
using Wondertrail.Platform.Scenes;

namespace Wondertrail.Game.Scripts.World;

/// <summary>A zone talk of two lines by the grasshopper; hands over to the next zone.</summary>
public class BeeHiveMgr : Encounter
{
    public GameObject? grasse;
    public GameObject? luk;
    public GameObject? Text1;
    public GameObject? Text2;
    public GameObject? Text3;
    public GameObject? Text4;
    public GameObject? Text5;
    public GameObject? Text6;
    public GameObject? speechbubble;
    public GameObject? continueBtn;
    public GameObject? nextTrigger;

    /// <inheritdoc />
    protected override GameObject? Bubble => speechbubble;

    /// <summary>Bound to the continue button.</summary>
    public void ContinueAction() => Press(
        (Text3, () =>
        {
            Hide(Text3);
            Show(Text4);
        }
    ),
        (Text4, () =>
        {
            Hide(grasse, luk, Text3, Text4, Text5, Text6, speechbubble, continueBtn);
            Show(nextTrigger);
        }
    ));

    /// <inheritdoc />
    protected override void SceneStart()
    {
        Hide(grasse, luk, Text1, Text2, Text3, Text4, Text5, Text6, continueBtn);
        // The inherited entry test needs this bubble hidden, so the zone cannot open its talk
        // until something hides the bubble.
        Show(speechbubble);
    }

    /// <inheritdoc />
    protected override void TalkStart(Collider other)
    {
        Show(grasse, speechbubble, Text3);
        Hide(Text4, Text5, Text6);
        Show(continueBtn);
    }
}
