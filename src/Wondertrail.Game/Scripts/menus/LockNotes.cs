using Wondertrail.Platform.Scenes;

namespace Wondertrail.Game.Scripts.Menus;

/// <summary>
/// Says why something is not offered: each note of <see cref="notes"/> is shown exactly while the object at the
/// same place in <see cref="watched"/> is hidden (a locked course's row reads "opens when you finish course 1"
/// instead of showing nothing). Checked after every frame's updates, so it follows whatever hid the object.
/// </summary>
public class LockNotes : Behaviour
{
    /// <summary>The objects whose absence is explained.</summary>
    public List<GameObject> watched = [];

    /// <summary>The explanation of each.</summary>
    public List<GameObject> notes = [];

    protected override void LateUpdate()
    {
        foreach (var (thing, note) in watched.Zip(notes))
        {
            note.SetActive(!thing.ActiveSelf);
        }
    }
}
