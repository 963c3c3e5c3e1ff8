using Wondertrail.Platform.Scenes;

namespace Wondertrail.Platform.UI;

/// <summary>
/// An on/off switch. A click flips <see cref="IsOn"/>; its <see cref="Graphic"/> (the check mark) is drawn only while
/// on. In a <see cref="ToggleGroup"/> at most one toggle is on, and unless the group allows switching off, clicking
/// the one that is on leaves it on.
/// </summary>
public class Toggle : Selectable, IPointerClickHandler
{
    private bool isOn;
    private ToggleGroup? group;
    private Graphic? graphic;

    /// <summary>The state. Setting a different value raises <see cref="OnValueChanged"/>.</summary>
    public bool IsOn
    {
        get => isOn;
        set => Set(value, notify: true);
    }

    /// <summary>The graphic shown while on.</summary>
    public Graphic? Graphic
    {
        get => graphic;
        set
        {
            graphic = value;
            ShowGraphic();
        }
    }

    /// <summary>The group this toggle belongs to, or null.</summary>
    public ToggleGroup? Group
    {
        get => group;
        set
        {
            group?.Members.Remove(this);
            group = value;
            if (value is not null && !value.Members.Contains(this))
            {
                value.Members.Add(this);
                if (isOn)
                {
                    value.TurnOthersOff(this, notify: false);
                }
            }
        }
    }

    /// <summary>Raised with the new state after it changed.</summary>
    public SceneEvent<bool> OnValueChanged { get; set; } = new();

    /// <summary>Sets the state without raising <see cref="OnValueChanged"/>.</summary>
    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    /// <inheritdoc />
    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (IsActiveAndEnabled && Interactable)
        {
            IsOn = !IsOn;
        }
    }

    /// <inheritdoc />
    protected internal override void OnEnable()
    {
        base.OnEnable();
        ShowGraphic();
    }

    private void Set(bool value, bool notify)
    {
        if (group is { IsActiveAndEnabled: true, AllowSwitchOff: false } && !value && isOn && !group.Members.Any(t => t != this && t.isOn))
        {
            // the group always keeps one toggle on
            return;
        }

        if (value == isOn)
        {
            return;
        }

        isOn = value;
        ShowGraphic();
        if (value && group is not null)
        {
            group.TurnOthersOff(this, notify);
        }

        if (notify)
        {
            OnValueChanged.Invoke(value, GameObject.Scene?.Runtime);
        }
    }

    private void ShowGraphic()
    {
        if (graphic is not null)
        {
            graphic.Enabled = isOn;
        }
    }
}

/// <summary>Keeps at most one of its toggles on.</summary>
public class ToggleGroup : Behaviour
{
    /// <summary>True lets the player switch the last toggle off, leaving none on.</summary>
    public bool AllowSwitchOff { get; set; }

    /// <summary>The toggles in the group (toggles join by setting <see cref="Toggle.Group"/>).</summary>
    public IReadOnlyList<Toggle> Toggles => Members;

    internal List<Toggle> Members { get; } = [];

    /// <summary>The toggles that are on.</summary>
    public IEnumerable<Toggle> ActiveToggles() => Members.Where(t => t.IsOn);

    internal void TurnOthersOff(Toggle on, bool notify)
    {
        foreach (var t in Members.ToArray())
        {
            if (t != on && t.IsOn)
            {
                if (notify)
                {
                    t.IsOn = false;
                }
                else
                {
                    t.SetIsOnWithoutNotify(false);
                }
            }
        }
    }
}
