/*
 * Sets out a three-step lesson as a static plan of field names, which Plan gives to the inherited
 * LessonStepMachine to run.
 */
using Wondertrail.Platform.Scenes;

namespace Wondertrail.Game.Scripts.Lessons;

/// <summary>A thermodynamics bubble lesson without a question; hands over to the next meeting.</summary>
public class FreezeOne : LessonStepMachine
{
    public GameObject? shimmer;
    public GameObject? speechbubble;
    public GameObject? rawimage;
    public GameObject? whisking;
    public GameObject? nextTrigger;

    /// <summary>
    /// The counts take names from the walk list in order: shimmer and speechbubble, then rawimage
    /// and whisking, then none. The continue button is hidden after setup, so step 0 has to show it
    /// again.
    /// </summary>
    private static readonly LessonPlan plan = new()
    {
        Starts = LessonStart.Zone,
        Steps = [2, 2, 0],
        Walk = LessonWalk.KeepState([nameof(shimmer), nameof(speechbubble), nameof(rawimage), nameof(whisking)]),
        TextHiding = TextHiding.Bubble,
        AfterSetup = [Do.HideContinue],
        StepActions = Do.Steps((0, [Do.ShowContinue])),
        End = Do.HandOver([nameof(speechbubble), Do.Continue, nameof(shimmer), nameof(rawimage), nameof(whisking)]),
    };

    /// <inheritdoc />
    public override LessonPlan Plan => plan;
}
