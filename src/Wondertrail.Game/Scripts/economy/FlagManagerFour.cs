using Wondertrail.Game.Scripts.State;

namespace Wondertrail.Game.Scripts.Economy;

/// <summary>The course-4 flag button; it writes 4 under "flags".</summary>
public class FlagManagerFour : CourseFlagToggle
{
    /// <inheritdoc />
    protected override string FlagKey => PrefKeys.Flags;

    /// <inheritdoc />
    protected override int Course => 4;
}
