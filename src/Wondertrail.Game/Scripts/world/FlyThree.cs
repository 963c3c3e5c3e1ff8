using Wondertrail.Game.Scripts.State;
using Wondertrail.Platform.Physics;
using Wondertrail.Platform.Scenes;

namespace Wondertrail.Game.Scripts.World;

/// <summary>
/// The end of the flight scene: the last line stays readable for 10 seconds in all, then the pet is tamed (a
/// unicoin and its "Tamer" item) and the treat scene loads.
/// </summary>
public class FlyThree : Encounter
{
    /// <summary>How long the last line stays readable, in seconds.</summary>
    public const float ReadingTime = 10f;

    public GameObject? Jay;
    public GameObject? Text8;
    public GameObject? speechbubble;
    public AchievementTracker? achievementTracker;
    public string selectedPet = string.Empty;
    public bool exit;
    public bool startTimer;
    public float time;
    public int coin;

    /// <inheritdoc />
    protected override GameObject? Bubble => speechbubble;

    /// <summary>Ends the scene: hides the talk, pays, tames and loads "Treat".</summary>
    public void ExitScene()
    {
        Hide(Jay, Text8, speechbubble);
        coin = PayUnicoin();
        var item = Runtime.ActiveSceneName.Contains("Traits", StringComparison.Ordinal) ? "Traits" : selectedPet;
        (achievementTracker ?? FindTracker()).updateAchievement("Tamer", item, true);
        Runtime.LoadScene("Treat");
    }

    /// <inheritdoc />
    protected override void SceneStart()
    {
        achievementTracker = FindTracker();
        selectedPet = Runtime.Prefs.GetString(PrefKeys.SelectedPet);
        exit = false;
        Hide(Text8);
    }

    /// <inheritdoc />
    protected override void Update()
    {
        if (startTimer)
        {
            time += Runtime.Time.DeltaTime;
        }
    }

    /// <inheritdoc />
    protected override void TalkStart(Collider other)
    {
        Show(Jay, Text8, speechbubble);
        startTimer = true;
    }

    /// <inheritdoc />
    protected override void ZoneExit(Collider other)
    {
        if (exit)
        {
            return;
        }

        exit = true;
        if (time >= ReadingTime)
        {
            ExitScene();
        }
        else
        {
            Invoke(nameof(ExitScene), Math.Abs(ReadingTime - time));
        }
    }
}
