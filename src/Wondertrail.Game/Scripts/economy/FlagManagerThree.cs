using Wondertrail.Game.Scripts.State;

namespace Wondertrail.Game.Scripts.Economy;

/// <summary>The course-3 flag button; it writes 3 under "flags".</summary>
public class FlagManagerThree : CourseFlagToggle
{
    /// <inheritdoc />
    protected override string FlagKey => PrefKeys.Flags;

    /// <inheritdoc />
    protected override int Course => 3;
}
