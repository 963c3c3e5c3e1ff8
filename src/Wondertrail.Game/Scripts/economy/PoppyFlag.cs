using System.Collections;
using System.Text.RegularExpressions;
using Wondertrail.Game.Scripts.State;
using Wondertrail.Platform.Scenes;
using Wondertrail.Platform.Timing;

namespace Wondertrail.Game.Scripts.Economy;

/// <summary>
/// A course's flag marker: one frame after the course starts it stands exactly when the flag of this course
/// (the digits of the scene's name: "Scene3" asks for Flag3) was bought in the speed-run menu.
/// </summary>
public partial class PoppyFlag : Behaviour
{
    /// <summary>The flag marker.</summary>
    public GameObject Poppy = null!;

    /// <summary>The unlock ledger of the tracker object.</summary>
    public PurchaseTracker? purchaseTracker;

    /// <summary>The scene's name with every run of non-digits removed; a null or empty name is returned unchanged.</summary>
    public static string? Digits(string? sceneName) => string.IsNullOrEmpty(sceneName) ? sceneName : NonDigits().Replace(sceneName, string.Empty);

    protected override void Start()
    {
        purchaseTracker = TrackerLookup.Find<PurchaseTracker>(Runtime);
        StartCoroutine(ShowWhenBought());
    }

    [GeneratedRegex(@"[^\d]+")]
    private static partial Regex NonDigits();

    private IEnumerator ShowWhenBought()
    {
        yield return new WaitForSeconds(0f);
        Poppy.SetActive(purchaseTracker!.CheckPurchase("SpeedRunner", "Flag" + Digits(Runtime.ActiveSceneName)));
    }
}
