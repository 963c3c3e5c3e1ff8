using Wondertrail.Platform.Scenes;

namespace Wondertrail.Game.Scripts.Menus;

/// <summary>
/// A row of tabs: hovering gives a tab the hover picture, pressing selects it with the active picture and shows the
/// page whose position in <see cref="objectsToSwap"/> equals the tab's position among its siblings.
/// </summary>
public class TabGroup : Behaviour
{
    /// <summary>The subscribed tabs, created with the first subscription.</summary>
    public List<TabButton>? tabButtons;

    /// <summary>The picture of a tab at rest.</summary>
    public string? tabIdle;

    /// <summary>The picture of a hovered tab.</summary>
    public string? tabHover;

    /// <summary>The picture of the selected tab.</summary>
    public string? tabActive;

    /// <summary>The selected tab.</summary>
    public TabButton? selectedTab;

    /// <summary>One page per tab, in tab order.</summary>
    public List<GameObject> objectsToSwap = [];

    public void Subscribe(TabButton button)
    {
        tabButtons ??= [];
        tabButtons.Add(button);
    }

    public void OnTabEnter(TabButton button)
    {
        ResetTabs();
        if (selectedTab is null || button != selectedTab)
        {
            button.background!.Sprite = tabHover;
        }
    }

    public void OnTabExit(TabButton button)
    {
        _ = button;
        ResetTabs();
    }

    public void OnTabSelected(TabButton button)
    {
        selectedTab = button;
        ResetTabs();
        button.background!.Sprite = tabActive;
        var index = button.GameObject.SiblingIndex;
        for (var i = 0; i < objectsToSwap.Count; i++)
        {
            objectsToSwap[i].SetActive(i == index);
        }
    }

    /// <summary>Every tab but the selected one gets the idle picture.</summary>
    public void ResetTabs()
    {
        if (tabButtons is null)
        {
            return;
        }

        foreach (var button in tabButtons)
        {
            if (selectedTab is not null && button == selectedTab)
            {
                continue;
            }

            button.background!.Sprite = tabIdle;
        }
    }
}
