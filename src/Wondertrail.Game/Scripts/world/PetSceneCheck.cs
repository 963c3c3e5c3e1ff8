using Wondertrail.Platform.Models;
using Wondertrail.Platform.Scenes;
using Wondertrail.Platform.Scenes.Data;

namespace Wondertrail.Game.Scripts.World;

/// <summary>
/// Every walking scene carries the three pets: a scene with a steered pet or a follow camera has a follow camera
/// wired to a unicorn, a dragon and a firebird, each a separate object tagged "Player" that the player steers and
/// that shows its own model. Without this a child who chose the firebird or the dragon sees no pet and cannot walk.
/// </summary>
public sealed class PetSceneCheck : IWholeGameCheck
{
    private static readonly (string Kind, Func<PetTrackerCam, GameObject?> Field)[] Pets =
    [
        ("Unicorn", c => c.unicorn),
        ("Dragon", c => c.dragon),
        ("Firebird", c => c.firebird),
    ];

    /// <inheritdoc />
    public IEnumerable<string> Check(Scene scene, string sceneName)
    {
        var cameras = scene.AllObjects().SelectMany(o => o.Components.OfType<PetTrackerCam>()).ToList();
        var steered = scene.AllObjects().Where(o => o.GetComponent<PetUserControl>() is not null).ToList();
        if (cameras.Count == 0)
        {
            if (steered.Count > 0)
            {
                yield return $"{sceneName}: the pet {steered[0].Path} has no follow camera to show it";
            }

            yield break;
        }

        foreach (var camera in cameras)
        {
            var seen = new HashSet<GameObject>();
            foreach (var (kind, field) in Pets)
            {
                var pet = field(camera);
                if (pet is null)
                {
                    yield return $"{sceneName}: the follow camera on {camera.GameObject.Path} has no {kind.ToLowerInvariant()}";
                    continue;
                }

                if (!seen.Add(pet))
                {
                    yield return $"{sceneName}: the follow camera's {kind.ToLowerInvariant()} is {pet.Path}, already another pet";
                }

                if (pet.Tag != "Player" || pet.GetComponent<PetUserControl>() is null)
                {
                    yield return $"{sceneName}: the {kind.ToLowerInvariant()} {pet.Path} is not a steered pet tagged \"Player\"";
                }

                if (pet.GetComponent<ModelRenderer>() is not { } model || model.ModelName != kind)
                {
                    yield return $"{sceneName}: the {kind.ToLowerInvariant()} {pet.Path} does not show the {kind} model";
                }
            }
        }
    }
}
