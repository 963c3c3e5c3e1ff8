using Wondertrail.Game.Scripts.State;
using Wondertrail.Platform.Scenes;

namespace Wondertrail.Game.Scripts.Economy;

/// <summary>
/// The course timer: counts game time from the course's start (a paused game does not count) until the level-end
/// lesson stops it, then keeps the time as the course's best when it beats the stored one.
/// </summary>
public class BestimeMgr : Behaviour
{
    /// <summary>Seconds of game time on the course so far.</summary>
    public float timeValue;

    /// <summary>True until the timer is stopped.</summary>
    public bool timerIsRunning;

    /// <summary>The course's scene name: the "Levels" item that holds its best time.</summary>
    public string levelName = string.Empty;

    /// <summary>The achievement ledger of the tracker object.</summary>
    public AchievementTracker? achievementTracker;

    /// <summary>Stops the timer and stores its time when there is no best time yet or the time beats it.</summary>
    public void StopTimer()
    {
        timerIsRunning = false;
        var best = achievementTracker!.GetVal("Levels", levelName);
        if (best < 0 || best > timeValue)
        {
            achievementTracker.updateAchievement("Levels", levelName, (double)timeValue);
        }
    }

    protected override void Start()
    {
        levelName = Runtime.ActiveSceneName;
        achievementTracker = TrackerLookup.Find<AchievementTracker>(Runtime);
        timerIsRunning = true;
    }

    protected override void Update()
    {
        if (timerIsRunning)
        {
            timeValue += Runtime.Time.DeltaTime;
        }
    }
}
