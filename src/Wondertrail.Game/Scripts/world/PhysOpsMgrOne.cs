using Wondertrail.Platform.Scenes;

namespace Wondertrail.Game.Scripts.World;

/// <summary>The physical optics greeting at scene start; it opens no zone.</summary>
public class PhysOpsMgrOne : Encounter
{
    public GameObject? luk;
    public GameObject? Text1;
    public GameObject? speechbubble;
    public GameObject? continueBtn;

    /// <inheritdoc />
    protected override GameObject? Bubble => speechbubble;

    /// <inheritdoc />
    protected override EncounterEntry Entry => EncounterEntry.Never;

    /// <summary>Bound to the continue button: ends the greeting.</summary>
    public void continueAction() => Hide(luk, Text1, speechbubble, continueBtn);

    /// <inheritdoc />
    protected override void SceneStart() => Show(luk, Text1, speechbubble, continueBtn);
}
