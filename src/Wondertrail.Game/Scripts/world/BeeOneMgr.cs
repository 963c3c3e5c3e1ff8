using Wondertrail.Game.Scripts.Presentation;
using Wondertrail.Platform.Audio;
using Wondertrail.Platform.Physics;
using Wondertrail.Platform.Scenes;

namespace Wondertrail.Game.Scripts.World;

/// <summary>A zone talk of two lines with the bee's song looping and props on the second line; hands over to the next zone.</summary>
public class BeeOneMgr : Encounter
{
    public GameObject? bubblina;
    public GameObject? speechbubble;
    public GameObject? Text2;
    public GameObject? Text3;
    public GameObject? empty;
    public GameObject? cavone;
    public GameObject? meter1;
    public GameObject? continueBtn;
    public GameObject? nextTrigger;
    public AudioClip? Song1;
    public MusicPause? audioController;

    /// <inheritdoc />
    protected override GameObject? Bubble => speechbubble;

    /// <summary>Bound to the continue button.</summary>
    public void continueAction() => Press(
        (Text2, () =>
        {
            Hide(Text2);
            Show(Text3, empty, cavone, meter1);
        }
    ),
        (Text3, () =>
        {
            Hide(bubblina);
            audioController?.stopClipPlay();
            Hide(empty, Text2, Text3, cavone, meter1, continueBtn, speechbubble);
            Show(nextTrigger);
        }
    ));

    /// <inheritdoc />
    protected override void SceneStart() => audioController = FindAudio();

    /// <inheritdoc />
    protected override void TalkStart(Collider other)
    {
        if (Song1 is not null)
        {
            audioController?.queueEffect(Song1, true);
        }

        Show(bubblina, speechbubble, Text2);
        Hide(Text3, meter1, cavone);
        Show(continueBtn);
    }
}
