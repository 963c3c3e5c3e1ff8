using Wondertrail.Game.Scripts.Economy;
using Wondertrail.Platform.Scenes;

namespace Wondertrail.Game.Scripts.State;

/// <summary>
/// The completion check of a lab played in stages: each stage multiplies the item's value by its own factor
/// (2, 3 or 5), so the lab is done once the value's divisors include all three.
/// </summary>
public static class LabStages
{
    /// <summary>The positive divisors of the value, truncated to an integer and without its sign.</summary>
    public static List<int> Divisors(double value)
    {
        var n = Math.Abs((long)value);
        var divisors = new List<int>();
        for (long i = 1; i * i <= n; i++)
        {
            if (n % i == 0)
            {
                divisors.Add((int)i);
                if (i != n / i)
                {
                    divisors.Add((int)(n / i));
                }
            }
        }

        return divisors;
    }

    /// <summary>True when every stage (factors 2, 3 and 5) has run.</summary>
    public static bool Complete(double value)
    {
        var divisors = Divisors(value);
        return divisors.Contains(2) && divisors.Contains(3) && divisors.Contains(5);
    }

    /// <summary>
    /// At scene start: a staged lab whose every stage has run pays a unicoin, completes its reward item and returns
    /// to "Scene8".
    /// </summary>
    public static void Check(Behaviour script, LabRow lab)
    {
        if (!lab.Staged || lab.RewardItem is not { } item)
        {
            throw new ArgumentException($"the {lab.Name} lab is not played in stages", nameof(lab));
        }

        var tracker = TrackerLookup.Find<AchievementTracker>(script.Runtime);
        if (!Complete(tracker!.GetVal(lab.RewardCategory, item)))
        {
            return;
        }

        Wallet.AddUnicoin(script.Runtime);
        tracker.updateAchievement(lab.RewardCategory, item, true);
        script.Runtime.LoadScene("Scene8");
    }
}
