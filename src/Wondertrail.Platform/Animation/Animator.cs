namespace Wondertrail.Platform.Animation;

/// <summary>Placeholder while the animator is written.</summary>
public sealed class Animator : Scenes.Behaviour
{
    internal void Evaluate(float dt)
    {
    }
}
