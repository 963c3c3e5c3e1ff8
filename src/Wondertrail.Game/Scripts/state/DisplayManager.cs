/*
 * Decides once, at scene start, which speed-run buttons are active. Start finds the achievement
 * ledger, lines the ten buttons up by course and switches each pair after the first from the
 * ledger's Levels items. A course finished later shows only when Start runs again.
 */
using Wondertrail.Platform.Scenes;

namespace Wondertrail.Game.Scripts.State;

/// <summary>The speed-run menu's hint and flag buttons: course 1's always, each later course's once the course before is finished.</summary>
public class DisplayManager : Behaviour
{
    public GameObject Hint_1_button = null!;
    public GameObject Hint_2_button = null!;
    public GameObject Hint_3_button = null!;
    public GameObject Hint_4_button = null!;
    public GameObject Hint_5_button = null!;
    public GameObject Flag_1_button = null!;
    public GameObject Flag_2_button = null!;
    public GameObject Flag_3_button = null!;
    public GameObject Flag_4_button = null!;
    public GameObject Flag_5_button = null!;

    /// <summary>The achievement ledger.</summary>
    public AchievementTracker? achievementTracker;

    protected override void Start()
    {
        achievementTracker = TrackerLookup.Find<AchievementTracker>(Runtime);
        // Order matters in both arrays: index p must hold the button of course p + 1.
        GameObject[] hints = [Hint_1_button, Hint_2_button, Hint_3_button, Hint_4_button, Hint_5_button];
        GameObject[] flags = [Flag_1_button, Flag_2_button, Flag_3_button, Flag_4_button, Flag_5_button];
        hints[0].SetActive(true);
        flags[0].SetActive(true);
        for (var p = 1; p <= 4; p++)
        {
            // With p = 1, finishing Scene1 activates Hint_2_button and Flag_2_button; p = 4
            // reaches the last pair.
            var finished = achievementTracker!.CheckCompleted("Levels", "Scene" + p);
            hints[p].SetActive(finished);
            flags[p].SetActive(finished);
        }
    }
}
