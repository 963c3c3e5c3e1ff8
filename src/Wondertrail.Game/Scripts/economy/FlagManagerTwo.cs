using Wondertrail.Game.Scripts.State;

namespace Wondertrail.Game.Scripts.Economy;

/// <summary>The course-2 flag button; it writes 2 under "flags".</summary>
public class FlagManagerTwo : CourseFlagToggle
{
    /// <inheritdoc />
    protected override string FlagKey => PrefKeys.Flags;

    /// <inheritdoc />
    protected override int Course => 2;
}
