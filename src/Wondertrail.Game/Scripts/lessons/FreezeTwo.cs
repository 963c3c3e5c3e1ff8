/*
 * Sets out a three-step lesson as a static plan of field names, which Plan gives to the inherited
 * LessonStepMachine to run.
 */
using Wondertrail.Platform.Scenes;

namespace Wondertrail.Game.Scripts.Lessons;

/// <summary>A thermodynamics bubble lesson with the ice-cream graph; hands over to the next meeting.</summary>
public class FreezeTwo : LessonStepMachine
{
    public GameObject? shimmer;
    public GameObject? speechbubble;
    public GameObject? rawimage;
    public GameObject? whisking;
    /// <summary>
    /// Fifth name in the walk list, so the last step's count of 1 falls on it.
    /// </summary>
    public GameObject? icecreamGraph;
    public GameObject? nextTrigger;

    /// <summary>
    /// The counts 2, 2 and 1 add up to the five walk names; a new object needs both a name and a
    /// higher count. Step 0 shows the continue button that AfterSetup hid.
    /// </summary>
    private static readonly LessonPlan plan = new()
    {
        Starts = LessonStart.Zone,
        Steps = [2, 2, 1],
        Walk = LessonWalk.HideAll(nameof(shimmer), nameof(speechbubble), nameof(rawimage), nameof(whisking), nameof(icecreamGraph)),
        TextHiding = TextHiding.Bubble,
        AfterSetup = [Do.HideContinue],
        StepActions = Do.Steps((0, [Do.ShowContinue])),
        End = Do.HandOver([nameof(speechbubble), Do.Continue, nameof(shimmer), nameof(rawimage), nameof(whisking), nameof(icecreamGraph)]),
    };

    /// <inheritdoc />
    public override LessonPlan Plan => plan;
}
