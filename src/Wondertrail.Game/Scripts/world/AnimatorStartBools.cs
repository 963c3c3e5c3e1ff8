using Wondertrail.Platform.Animation;
using Wondertrail.Platform.Scenes;

namespace Wondertrail.Game.Scripts.World;

/// <summary>Sets bool parameters of this object's animator when the scene starts (a pet that enters walking).</summary>
public class AnimatorStartBools : Behaviour
{
    /// <summary>The parameters set to true.</summary>
    public List<string> on = [];

    protected override void Start()
    {
        var animator = GetComponent<Animator>() ?? GameObject.GetComponentInChildren<Animator>()!;
        foreach (var name in on)
        {
            animator.SetBool(name, true);
        }
    }
}
