using Wondertrail.Game.Scripts.State;

namespace Wondertrail.Game.Scripts.Economy;

/// <summary>The course-5 flag button; it writes 5 under "flags".</summary>
public class FlagManagerFive : CourseFlagToggle
{
    /// <inheritdoc />
    protected override string FlagKey => PrefKeys.Flags;

    /// <inheritdoc />
    protected override int Course => 5;
}
