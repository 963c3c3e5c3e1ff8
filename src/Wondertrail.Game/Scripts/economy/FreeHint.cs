using System.Globalization;
using Wondertrail.Platform.Scenes;
using Wondertrail.Platform.UI;

namespace Wondertrail.Game.Scripts.Economy;

/// <summary>
/// The free-hint offer of a course: after 35 seconds of play a blue jay offers help with a drop-down of answers.
/// Choosing the first takes the player to the hint tutorial; choosing the second shows the jay's reply. Once an
/// answer was chosen the offer does not come back.
/// </summary>
public class FreeHint : Behaviour
{
    /// <summary>Seconds of unpaused play before the offer appears.</summary>
    public const float OfferSeconds = 35f;

    /// <summary>The character that offers the hint.</summary>
    public GameObject blueJay = null!;

    /// <summary>The offer text.</summary>
    public GameObject FreeHintMsg = null!;

    /// <summary>The jay's reply to the second answer.</summary>
    public GameObject FreeHintMsgResponse = null!;

    /// <summary>The answers.</summary>
    public Dropdown dropdown = null!;

    /// <summary>Seconds of game time since the course started.</summary>
    public float timer;

    /// <summary>True once an answer was chosen.</summary>
    public bool response;

    /// <summary>Acts on the answer picked in the drop-down.</summary>
    public void HandleDropdownInput()
    {
        var index = dropdown.Value;
        Runtime.Log.Info(index.ToString(CultureInfo.InvariantCulture));
        if (index == 1)
        {
            FreeHintMsgResponse.SetActive(true);
            response = true;
            FreeHintMsg.SetActive(false);
            dropdown.GameObject.SetActive(false);
        }
        else if (index == 0)
        {
            blueJay.SetActive(false);
            response = true;
            FreeHintMsg.SetActive(false);
            dropdown.GameObject.SetActive(false);
            Runtime.LoadScene("Scene7Tutorial");
        }
    }

    /// <summary>Closes the jay's reply and sends the jay away.</summary>
    public void HandleNoRsp()
    {
        FreeHintMsgResponse.SetActive(false);
        blueJay.SetActive(false);
    }

    protected override void Start()
    {
        timer = 0f;
        response = false;
        blueJay.SetActive(false);
        FreeHintMsg.SetActive(false);
        FreeHintMsgResponse.SetActive(false);
        dropdown.GameObject.SetActive(false);
    }

    protected override void Update()
    {
        timer += Runtime.Time.DeltaTime;
        if (timer >= OfferSeconds && !response && !FreeHintMsg.ActiveSelf)
        {
            blueJay.SetActive(true);
            FreeHintMsg.SetActive(true);
            dropdown.GameObject.SetActive(true);
        }
    }
}
