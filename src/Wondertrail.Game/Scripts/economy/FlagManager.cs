using Wondertrail.Game.Scripts.State;

namespace Wondertrail.Game.Scripts.Economy;

/// <summary>The course-1 flag button; it writes "flag".</summary>
public class FlagManager : CourseFlagToggle
{
    /// <inheritdoc />
    protected override string FlagKey => PrefKeys.Flag;

    /// <inheritdoc />
    protected override int Course => 1;
}
