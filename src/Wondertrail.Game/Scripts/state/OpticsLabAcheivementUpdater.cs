using Wondertrail.Game.Scripts.Economy;
using Wondertrail.Platform.Scenes;

namespace Wondertrail.Game.Scripts.State;

/// <summary>Completes the geometric optics lab when its scene starts with every stage done.</summary>
public class OpticsLabAcheivementUpdater : Behaviour
{
    protected override void Start() => LabStages.Check(this, LabTable.Optics);
}
