/*
 * Deactivates the object in one when the scene starts; that reference must be assigned by then,
 * because Start uses it directly.
 */
using Wondertrail.Platform.Scenes;

namespace Wondertrail.Game.Scripts.Presentation;

/// <summary>Hides <see cref="one"/> when the scene starts.</summary>
#pragma warning disable CS8981 // the script keeps its lower-case name, as scene files name it
public class hider : Behaviour
{
    public GameObject one = null!;
    public GameObject? two;
    public GameObject? three;

    protected override void Start() => one.SetActive(false);
}
#pragma warning restore CS8981
