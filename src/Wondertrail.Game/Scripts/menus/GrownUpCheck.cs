using System.Globalization;
using Wondertrail.Platform.Devices;
using Wondertrail.Platform.Scenes;
using Wondertrail.Platform.UI;

namespace Wondertrail.Game.Scripts.Menus;

/// <summary>
/// Stands between a child and every outside link: a press of a link button asks a grown-up a multiplication of
/// two numbers from 6 to 9 (beyond what a child of eight answers at a glance), and only the right answer opens the
/// school's address for that link (<see cref="SchoolLinks"/>). A wrong answer asks a new question; nothing opens.
/// </summary>
public class GrownUpCheck : Behaviour
{
    /// <summary>The panel holding the question; hidden until a link is pressed.</summary>
    public GameObject panel = null!;

    /// <summary>The question line.</summary>
    public Text question = null!;

    /// <summary>Where the grown-up types the answer.</summary>
    public InputField answer = null!;

    /// <summary>The line under the question that says a wrong answer was wrong.</summary>
    public Text message = null!;

    /// <summary>The link the open question guards ("" while none).</summary>
    public string pendingLink = string.Empty;

    /// <summary>The answer that opens it.</summary>
    public int expected;

    /// <summary>
    /// The one way a script offers an outside link: asks the grown-up check of the current scene for the link named
    /// <paramref name="linkName"/>. A scene without a check, or an unset link, opens nothing (and says so in the log).
    /// </summary>
    public static void Offer(Platform.GameRuntime runtime, string linkName)
    {
        if (runtime.FindObjectsOfType<GrownUpCheck>().FirstOrDefault(c => c.IsActiveAndEnabled) is { } check)
        {
            check.Ask(linkName);
        }
        else
        {
            runtime.Log.Warning($"No grown-up check in this scene: the link '{linkName}' stays closed");
        }
    }

    /// <summary>Asks the question for the link named <paramref name="linkName"/>; an unset link asks nothing.</summary>
    public void Ask(string linkName)
    {
        if (SchoolLinks.Find(Runtime, linkName) is not { } link)
        {
            Runtime.Log.Warning($"The link '{linkName}' is not set in {SchoolLinks.FileName}");
            return;
        }

        pendingLink = link;
        message.Value = string.Empty;
        NewQuestion();
        panel.SetActive(true);
    }

    /// <summary>Checks the typed answer: right opens the link and closes the panel, wrong asks again.</summary>
    public void Check()
    {
        if (pendingLink.Length == 0)
        {
            return;
        }

        if (int.TryParse(answer.Text.Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out var given) && given == expected)
        {
            var link = pendingLink;
            Close();
            Browser.Open(Runtime, link);
            return;
        }

        message.Value = "That is not right. Please ask a grown-up to help.";
        NewQuestion();
    }

    /// <summary>Closes the panel without opening anything.</summary>
    public void Close()
    {
        pendingLink = string.Empty;
        answer.Text = string.Empty;
        panel.SetActive(false);
    }

    protected override void Start() => Close();

    private void NewQuestion()
    {
        var a = Runtime.Random.Next(6, 10);
        var b = Runtime.Random.Next(6, 10);
        expected = a * b;
        question.Value = $"For grown-ups: what is {a} \u00d7 {b}?";
        answer.Text = string.Empty;
    }
}
