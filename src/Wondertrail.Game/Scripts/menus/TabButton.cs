using Wondertrail.Platform.Scenes;
using Wondertrail.Platform.UI;

namespace Wondertrail.Game.Scripts.Menus;

/// <summary>One tab of a <see cref="TabGroup"/>; fires its own <see cref="onClick"/> after the group selected it.</summary>
public class TabButton : Behaviour, IPointerEnterHandler, IPointerClickHandler, IPointerExitHandler, ISubmitHandler
{
    /// <summary>The group this tab belongs to.</summary>
    public TabGroup tabGroup = null!;

    /// <summary>The tab's own picture, taken when the scene starts.</summary>
    public Image? background;

    /// <summary>Fired after the group selected this tab.</summary>
    public SceneEvent onClick = new();

    public void OnPointerClick(PointerEventData eventData)
    {
        tabGroup.OnTabSelected(this);
        onClick.Invoke(Runtime);
    }

    /// <summary>Enter or the gamepad's A on the focused tab selects it, as a click does.</summary>
    public void OnSubmit() => OnPointerClick(new PointerEventData());

    public void OnPointerEnter(PointerEventData eventData) => tabGroup.OnTabEnter(this);

    public void OnPointerExit(PointerEventData eventData) => tabGroup.OnTabExit(this);

    protected override void Start()
    {
        background = GetComponent<Image>();
        tabGroup.Subscribe(this);
    }
}
