using System.Globalization;
using Wondertrail.Platform.Scenes;
using Wondertrail.Platform.UI;

namespace Wondertrail.Game.Scripts.State;

/// <summary>
/// The best-time panels of the speed-run courses: a panel shows once its course is finished and one of its aids
/// (hint or flag) was bought, and its "TimeText" child reads the best time as minutes and seconds.
/// </summary>
public class AchievmentTimeManager : Behaviour
{
    /// <summary>Entry N−1: the best-time panel of course N.</summary>
    public List<GameObject> timeObjects = [];

    /// <summary>The text of each panel's "TimeText" child, built when the scene starts (null where a panel has none).</summary>
    public List<Text?> timeTextObjects = [];

    /// <summary>The unlock ledger.</summary>
    public PurchaseTracker? purchaseTracker;

    /// <summary>The achievement ledger.</summary>
    public AchievementTracker? achievementTracker;

    /// <summary>
    /// A time in seconds as "{0:00}:{1:00}": whole minutes and the remaining seconds. The time is rounded to whole
    /// seconds before it is split, so 59.6 s reads 01:00 rather than 00:60.
    /// </summary>
    public static string FormatTime(double seconds)
    {
        var whole = (int)Math.Round(seconds);
        return string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}", whole / 60, whole % 60);
    }

    protected override void Start()
    {
        purchaseTracker = TrackerLookup.Find<PurchaseTracker>(Runtime);
        achievementTracker = TrackerLookup.Find<AchievementTracker>(Runtime);
        for (var i = 0; i < timeObjects.Count; i++)
        {
            var n = i + 1;
            var shown = achievementTracker!.CheckCompleted("Levels", "Scene" + n)
                && (purchaseTracker!.CheckPurchase("SpeedRunner", "Hint" + n) || purchaseTracker.CheckPurchase("SpeedRunner", "Flag" + n));
            timeObjects[i].SetActive(shown);
        }

        timeTextObjects = [];
        foreach (var panel in timeObjects)
        {
            var child = panel.Children.FirstOrDefault(c => c.Name.Contains("TimeText", StringComparison.Ordinal));
            timeTextObjects.Add(child?.GetComponent<Text>());
        }

        for (var i = 0; i < timeTextObjects.Count; i++)
        {
            var best = achievementTracker!.GetVal("Levels", "Scene" + (i + 1));
            timeTextObjects[i]!.Value = FormatTime(best);
        }
    }
}
