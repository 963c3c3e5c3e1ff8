using Wondertrail.Game.Scripts.Economy;
using Wondertrail.Platform.Scenes;

namespace Wondertrail.Game.Scripts.State;

/// <summary>Completes the astrophysics lab when its scene starts with every stage done.</summary>
public class AstroLabAcheivementUpdater : Behaviour
{
    protected override void Start() => LabStages.Check(this, LabTable.Astro);
}
