using System.Numerics;
using Wondertrail.Platform.Rendering;
using Wondertrail.Platform.Scenes;

namespace Wondertrail.Platform.UI;

/// <summary>One choice of a drop-down list.</summary>
public sealed class DropdownOption
{
    /// <summary>The choice's caption.</summary>
    public string Text { get; set; } = string.Empty;

    /// <summary>A picture shown with it, or null.</summary>
    public string? Image { get; set; }
}

/// <summary>
/// A drop-down list. A click opens the list of <see cref="Options"/> under the element, drawn in front of everything
/// else on its canvas, with a transparent blocker behind it over the whole screen; a click on an item picks it
/// (and raises <see cref="OnValueChanged"/> when it is another one) and closes the list, a click on the blocker
/// closes it. The caption shows the picked option's text.
/// </summary>
public class Dropdown : Selectable, IPointerClickHandler
{
    private int value;
    private GameObject? blocker;
    private GameObject? list;

    /// <summary>The choices, in order.</summary>
    public List<DropdownOption> Options { get; set; } = [];

    /// <summary>The index of the picked option. Setting a different one raises <see cref="OnValueChanged"/>.</summary>
    public int Value
    {
        get => Options.Count == 0 ? value : Math.Clamp(value, 0, Options.Count - 1);
        set => Set(value, notify: true);
    }

    /// <summary>The label that shows the picked option's text.</summary>
    public Text? CaptionText { get; set; }

    /// <summary>The image that shows the picked option's picture.</summary>
    public Image? CaptionImage { get; set; }

    /// <summary>Height of one item of the open list in reference units; 0 uses the element's own height.</summary>
    public float ItemHeight { get; set; }

    /// <summary>Colour of the open list's items.</summary>
    public Color ItemColor { get; set; } = Color.White;

    /// <summary>Colour of the item of the picked option.</summary>
    public Color PickedItemColor { get; set; } = Color.FromBytes(220, 230, 245);

    /// <summary>Colour of the items' captions.</summary>
    public Color ItemTextColor { get; set; } = Color.Black;

    /// <summary>Font size of the items' captions; 0 uses the caption label's.</summary>
    public int ItemFontSize { get; set; }

    /// <summary>True while the list is open.</summary>
    public bool IsExpanded => list is not null;

    /// <summary>The open list's object (for tests and scenarios), or null.</summary>
    public GameObject? ListObject => list;

    /// <summary>Raised with the new index after it changed.</summary>
    public SceneEvent<int> OnValueChanged { get; set; } = new();

    /// <summary>Adds options by caption.</summary>
    public void AddOptions(IEnumerable<string> captions)
    {
        Options.AddRange(captions.Select(c => new DropdownOption { Text = c }));
        RefreshShownValue();
    }

    /// <summary>Removes every option.</summary>
    public void ClearOptions()
    {
        Options.Clear();
        RefreshShownValue();
    }

    /// <summary>Sets the index without raising <see cref="OnValueChanged"/>.</summary>
    public void SetValueWithoutNotify(int index) => Set(index, notify: false);

    /// <summary>Shows the picked option in the caption.</summary>
    public void RefreshShownValue()
    {
        var option = Options.Count > 0 ? Options[Value] : null;
        if (CaptionText is not null)
        {
            CaptionText.Value = option?.Text ?? string.Empty;
        }

        if (CaptionImage is not null)
        {
            CaptionImage.Sprite = option?.Image;
        }
    }

    /// <inheritdoc />
    public void OnPointerClick(PointerEventData eventData)
    {
        if (!IsActiveAndEnabled || !Interactable)
        {
            return;
        }

        if (IsExpanded)
        {
            Hide();
        }
        else
        {
            Show();
        }
    }

    /// <summary>Opens the list (in front of everything on the root canvas).</summary>
    public void Show()
    {
        if (IsExpanded || GameObject.GetComponentInParent<Canvas>()?.RootCanvas is not { } canvas)
        {
            return;
        }

        var (rect, scale) = RectTransform.Resolve();
        var canvasRect = canvas.ScreenRect;
        var itemHeight = ItemHeight > 0 ? ItemHeight : rect.Height / scale.Y;

        blocker = Create("Blocker", canvas.GameObject);
        blocker.GetComponent<RectTransform>()!.Stretch();
        blocker.AddComponent<Image>().Color = Color.Clear;
        blocker.AddComponent<DropdownBlocker>().Owner = this;

        list = Create("Dropdown List", canvas.GameObject);
        var listRect = list.GetComponent<RectTransform>()!;
        listRect.Anchor = Vector2.Zero;
        listRect.Pivot = Vector2.Zero;
        listRect.AnchoredPosition = (new Vector2(rect.X, rect.YMax) - canvasRect.Min) / scale;
        listRect.SizeDelta = new Vector2(rect.Width / scale.X, itemHeight * Options.Count);
        list.AddComponent<Image>().Color = ItemColor;

        for (var i = 0; i < Options.Count; i++)
        {
            var item = Create($"Item {i}: {Options[i].Text}", list);
            var itemRect = item.GetComponent<RectTransform>()!;
            itemRect.AnchorMin = Vector2.Zero;
            itemRect.AnchorMax = new Vector2(1f, 0f);
            itemRect.Pivot = Vector2.Zero;
            itemRect.AnchoredPosition = new Vector2(0f, i * itemHeight);
            itemRect.SizeDelta = new Vector2(0f, itemHeight);
            item.AddComponent<Image>().Color = i == Value ? PickedItemColor : ItemColor;
            var pick = item.AddComponent<DropdownItem>();
            pick.Owner = this;
            pick.Index = i;

            var label = Create("Item Label", item);
            label.GetComponent<RectTransform>()!.Stretch();
            label.GetComponent<RectTransform>()!.SizeDelta = new Vector2(-20f, 0f);
            var text = label.AddComponent<Text>();
            text.Value = Options[i].Text;
            text.Color = ItemTextColor;
            text.FontSize = ItemFontSize > 0 ? ItemFontSize : CaptionText?.FontSize ?? 14;
            text.Font = CaptionText?.Font;
            text.Alignment = TextAnchor.MiddleLeft;
            text.Wrap = false;
            text.RaycastTarget = false;
            if (i == Value && Events is { FocusFromKeys: true } events)
            {
                events.Focus(item);
            }
        }
    }

    /// <summary>Closes the list.</summary>
    public void Hide()
    {
        foreach (var go in new[] { list, blocker })
        {
            if (go is not null && !go.IsDestroyed)
            {
                go.SetActive(false);
                go.Runtime.Destroy(go);
            }
        }

        list = null;
        blocker = null;
    }

    /// <inheritdoc />
    protected internal override void OnEnable()
    {
        base.OnEnable();
        RefreshShownValue();
    }

    /// <inheritdoc />
    protected internal override void OnDisable()
    {
        base.OnDisable();
        Hide();
    }

    internal void Pick(int index)
    {
        Value = index;
        Hide();
        if (Events is { FocusFromKeys: true } events)
        {
            events.Focus(GameObject);
        }
    }

    private static GameObject Create(string name, GameObject parent)
    {
        var go = new GameObject(name);
        go.SetParent(parent);
        go.AddComponent<RectTransform>();
        return go;
    }

    private void Set(int index, bool notify)
    {
        var before = Value;
        value = Options.Count == 0 ? index : Math.Clamp(index, 0, Options.Count - 1);
        RefreshShownValue();
        if (notify && Value != before)
        {
            OnValueChanged.Invoke(Value, GameObject.Scene?.Runtime);
        }
    }
}

/// <summary>An item of an open drop-down list: a click picks its option.</summary>
public sealed class DropdownItem : Selectable, IPointerClickHandler
{
    /// <summary>The drop-down that opened the list.</summary>
    public Dropdown? Owner { get; set; }

    /// <summary>The option's index.</summary>
    public int Index { get; set; }

    /// <inheritdoc />
    public void OnPointerClick(PointerEventData eventData) => Owner?.Pick(Index);

    /// <summary>Enter (the gamepad's A) picks the item's option.</summary>
    public override void OnSubmit() => Owner?.Pick(Index);
}

/// <summary>The transparent layer behind an open drop-down list: a click on it closes the list.</summary>
public sealed class DropdownBlocker : Behaviour, IPointerClickHandler
{
    /// <summary>The drop-down that opened the list.</summary>
    public Dropdown? Owner { get; set; }

    /// <inheritdoc />
    public void OnPointerClick(PointerEventData eventData) => Owner?.Hide();
}
