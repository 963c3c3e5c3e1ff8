/*
 * Plays a song during a two-line talk that starts when the pet enters the zone. TalkStart shows
 * Text4 and queues the song, and continueAction then picks its step by the line on screen, Text4
 * before Text5. The last press stops the song and shows nextTrigger.
 */
using Wondertrail.Game.Scripts.Presentation;
using Wondertrail.Platform.Audio;
using Wondertrail.Platform.Physics;
using Wondertrail.Platform.Scenes;

namespace Wondertrail.Game.Scripts.World;

/// <summary>A zone talk of two lines with a looping song; hands over to the next zone.</summary>
public class BeeSphereMgr : Encounter
{
    public GameObject? Bubblina;
    public GameObject? Mahoo;
    public GameObject? speechbubble;
    public GameObject? Text4;
    public GameObject? Text5;
    public GameObject? continueBtn;
    public GameObject? nextTrigger;
    public AudioClip? audioClip;
    public MusicPause? audioMgr;

    /// <inheritdoc />
    protected override GameObject? Bubble => speechbubble;

    /// <summary>Bound to the continue button.</summary>
    public void continueAction() => Press(
        (Text4, () =>
        {
            Hide(Text4);
            Show(Text5);
        }
    ),
        (Text5, () =>
        {
            Hide(Bubblina, Mahoo);
            hideAllTxtObjects();
            Hide(speechbubble, continueBtn);
            audioMgr?.stopClipPlay();
            Show(nextTrigger);
        }
    ));

    /// <inheritdoc />
    protected override void SceneStart()
    {
        // Overwrites any value set in the scene; if the lookup gives null, the song calls are
        // skipped and the talk still runs.
        audioMgr = FindAudio();
        Hide(Mahoo);
        hideAllTxtObjects();
        Hide(continueBtn);
    }

    /// <inheritdoc />
    protected override void TalkStart(Collider other)
    {
        Show(Bubblina, speechbubble);
        // Clears old lines before Text4 is shown; run afterwards, it would hide Text4 too if that
        // is a direct text child of the bubble.
        hideAllTxtObjects();
        Show(Text4, continueBtn);
        if (audioClip is not null)
        {
            audioMgr?.queueEffect(audioClip, true);
        }
    }
}
