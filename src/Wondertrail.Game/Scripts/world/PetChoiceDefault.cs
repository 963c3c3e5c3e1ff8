using Wondertrail.Game.Scripts.State;
using Wondertrail.Platform;
using Wondertrail.Platform.Scenes;

namespace Wondertrail.Game.Scripts.World;

/// <summary>
/// For scenes that can be opened before any pet was chosen (a demo walk): names the pet that walks there while no
/// pet is stored. Nothing is stored, so the choice the child makes later (and the treat scene, which asks for a
/// chosen pet) is not decided by a scene visited before.
/// </summary>
public class PetChoiceDefault : Behaviour
{
    public string pet = "Unicorn";

    /// <summary>The stored pet, or else the default of the current scene ("" when it has none).</summary>
    public static string PetOf(GameRuntime runtime)
    {
        var stored = runtime.Prefs.GetString(PrefKeys.SelectedPet);
        if (stored.Length > 0)
        {
            return stored;
        }

        return runtime.FindObjectsOfType<PetChoiceDefault>().FirstOrDefault(d => d.IsActiveAndEnabled)?.pet ?? string.Empty;
    }
}
