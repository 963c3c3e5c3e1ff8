using Wondertrail.Platform;

namespace Wondertrail.Game.Scripts.State;

/// <summary>How scripts find a ledger: by the name of the scene object that carries it.</summary>
public static class TrackerLookup
{
    /// <summary>The tracker object's name.</summary>
    public const string Tracker = "Tracker";
    /// <summary>The object the treat scene's pet choice takes its unlock ledger from.</summary>
    public const string PurchaseTrackerObject = "PurchaseTracker";
    /// <summary>The object the speed-run best-time gate takes its unlock ledger from.</summary>
    public const string PurchaseTrackerSpaced = "Purchase Tracker";

    /// <summary>The <typeparamref name="T"/> component of the object named <paramref name="objectName"/>, or null when the object or component is missing.</summary>
    public static T? Find<T>(GameRuntime runtime, string objectName = Tracker)
        where T : class => runtime.Find(objectName)?.GetComponent<T>();
}
