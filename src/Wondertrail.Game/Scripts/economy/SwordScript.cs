using System.Collections;
using System.Text;
using Wondertrail.Game.Scripts.Presentation;
using Wondertrail.Platform.Audio;
using Wondertrail.Platform.Scenes;
using Wondertrail.Platform.Timing;
using Wondertrail.Platform.UI;

namespace Wondertrail.Game.Scripts.Economy;

/// <summary>
/// The jester's knighting ceremony at a course's goal, for a player who bought the course's sword: seven lines in
/// the speech bubble, five seconds apart, with a horn, a sword zing and a drum roll, a silly knightly name picked
/// from the text resource "JesterSword/insult_dict" and one of three closing cries.
/// </summary>
public class SwordScript : Behaviour
{
    /// <summary>The text resource that holds the knightly names, one a line.</summary>
    public const string InsultResource = "JesterSword/insult_dict";

    /// <summary>The text inside the bubble.</summary>
    public Text text = null!;

    /// <summary>The speech bubble.</summary>
    public GameObject speechbuble = null!;

    /// <summary>The sword shown beside the bubble.</summary>
    public GameObject sword = null!;

    /// <summary>The object that carries the scene's audio manager.</summary>
    public GameObject soundController = null!;

    /// <summary>Played with the first line.</summary>
    public AudioClip? hornsound;

    /// <summary>Played with the sword's zing.</summary>
    public AudioClip? swordsound;

    /// <summary>Played with the closing cry.</summary>
    public AudioClip? drumsound;

    /// <summary>The knightly names, one per line of the resource (an empty last line is kept).</summary>
    public string[] insultDict = [];

    /// <summary>The three closing cries.</summary>
    public string[] endingDict = ["Dash my wig and trouser buttons!", "Dog bite my onions!", "Douse my stoplights!"];

    /// <summary>Seconds between two lines of the ceremony.</summary>
    public float wait_time;

    /// <summary>The ceremony's lines for a given knightly name and closing cry.</summary>
    public static string[] Lines(string insult, string ending) =>
    [
        "Hear ye, hear ye, Noble Mule! Hearken to her most royal majesty\u2019s decree!",
        "In gratitude, for your most faithful service to...the Queen!",
        "I Jester, knight thee\u2026",
        "Zing!!!",
        "Arise, " + insult + "!",
        "Wow! You\u2019ve got a lot of stamina!",
        ending,
    ];

    /// <summary>Starts the ceremony and returns how long it takes in seconds of game time.</summary>
    public float dsiplayInsult()
    {
        // the engine's random source is seeded once per run, so a test run repeats exactly
        var random = Runtime.Random;
        var insult = insultDict[random.Next(insultDict.Length)];
        var ending = endingDict[random.Next(3)];
        var lines = Lines(insult, ending);
        AudioClip?[] clips = [hornsound, null, null, swordsound, null, null, drumsound];

        StartCoroutine(ShowBubble());
        for (var k = 0; k < lines.Length; k++)
        {
            StartCoroutine(SayLine(wait_time * k, lines[k], clips[k]));
        }

        return wait_time * lines.Length;
    }

    /// <summary>Hides the bubble and the sword; lines still waiting go on into the hidden text.</summary>
    public void hideInsult()
    {
        speechbuble.SetActive(false);
        sword.SetActive(false);
    }

    protected override void Start()
    {
        wait_time = 5f;
        var bytes = Runtime.Text.Load(InsultResource)
            ?? throw new InvalidOperationException($"the text resource \"{InsultResource}\" is missing");
        insultDict = Encoding.ASCII.GetString(bytes).Split('\n');
        hideInsult();
    }

    private IEnumerator ShowBubble()
    {
        yield return new WaitForSeconds(0f);
        speechbuble.SetActive(true);
        sword.SetActive(true);
    }

    private IEnumerator SayLine(float delay, string line, AudioClip? clip)
    {
        yield return new WaitForSeconds(delay);
        text.Value = line;
        if (clip is not null)
        {
            soundController.GetComponent<MusicPause>()!.queueEffect(clip, false);
        }
    }
}
