using Wondertrail.Game.Scripts.State;
using Wondertrail.Platform.Scenes;

namespace Wondertrail.Game.Scripts.World;

/// <summary>For scenes that can be opened before any pet was chosen (a demo walk): stores a pet when none is stored, as the scene wakes.</summary>
public class PetChoiceDefault : Behaviour
{
    public string pet = "Unicorn";

    /// <inheritdoc />
    protected override void Awake()
    {
        if (Runtime.Prefs.GetString(PrefKeys.SelectedPet).Length == 0)
        {
            Runtime.Prefs.SetString(PrefKeys.SelectedPet, pet);
        }
    }
}
