using Wondertrail.Game.Scripts.State;
using Wondertrail.Platform.Scenes;
using Wondertrail.Platform.UI;

namespace Wondertrail.Game.Scripts.Menus;

/// <summary>
/// Marks the buttons of things already bought: when the scene starts, each button whose unlock item (in
/// <see cref="items"/>, "Category/Item", in the order of <see cref="buttons"/>) is unlocked has its price replaced by
/// <see cref="ownedText"/> ("Sound - 175 gems" reads "Sound - yours!") and takes <see cref="ownedColor"/>.
/// </summary>
public class OwnedMarks : Behaviour
{
    /// <summary>The buttons, each with a child "Label" that reads "Name - price".</summary>
    public List<GameObject> buttons = [];

    /// <summary>The unlock item of each button, "Category/Item".</summary>
    public List<string> items = [];

    /// <summary>What replaces the price of an owned place.</summary>
    public string ownedText = "yours!";

    /// <summary>The colour of an owned place's button ("" keeps it).</summary>
    public string ownedColor = "#b8ecc0";

    protected override void Start()
    {
        if (TrackerLookup.Find<PurchaseTracker>(Runtime) is not { } purchases)
        {
            return;
        }

        foreach (var (button, entry) in buttons.Zip(items))
        {
            var (category, item) = entry.Split('/') is [var c, var i] ? (c, i) : throw new FormatException($"'{entry}' is not Category/Item");
            if (!purchases.CheckPurchase(category, item))
            {
                continue;
            }

            if (button.Children.FirstOrDefault(c => c.Name == "Label")?.GetComponent<Text>() is { } label)
            {
                var dash = label.Value.LastIndexOf(" - ", StringComparison.Ordinal);
                label.Value = (dash >= 0 ? label.Value[..dash] : label.Value) + " - " + ownedText;
            }

            if (ownedColor.Length > 0 && button.GetComponent<Image>() is { } image)
            {
                image.Color = Platform.Rendering.Color.Parse(ownedColor);
            }
        }
    }
}
